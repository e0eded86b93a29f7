
namespace Sundra.Feel;

/// <summary>
/// The ad strip's own text while it holds no ad: the game's short tips, one after another, on the label of
/// the same object.
/// </summary>
public sealed class StripTips : Component
{
    public string[] tips = [];
    public float secondsPerTip = 4f;

    private Label? _label;
    private int _index;
    private float _shownFor;

    protected override void Start()
    {
        _label = GetComponent<Label>();
        Show(0);
    }

    protected override void Update(float dt)
    {
        if (tips.Length < 2 || !(secondsPerTip > 0f))
            return;
        _shownFor += dt;
        if (_shownFor < secondsPerTip)
            return;
        Show((_index + 1) % tips.Length);
    }

    private void Show(int index)
    {
        _index = index;
        _shownFor = 0f;
        if (_label is not null && index < tips.Length)
            _label.text = tips[index];
    }
}
