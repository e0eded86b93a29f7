using System.Globalization;
using System.Numerics;

namespace Sundra.Replays;

/// <summary>
/// The "Replay" mark and the watcher's controls over a replayed game: the speed (1x, 2x, 4x), pause and back, and
/// what the keys do. Shows only while a replay is watched; its texts change only when the watch does.
/// </summary>
public sealed class ReplayOverlay : Component
{
    public GameObject? overlay;
    public Panel? speedArea;
    public Label? speedText;
    public Panel? pauseArea;
    public Label? pauseText;
    public Panel? backArea;
    public Label? status;
    /// <summary>
    /// The mark and the status line: under the header while the game plays; at the end, where the game-over
    /// screen stands, down above the controls.
    /// </summary>
    public UiElement[] topRow = [];
    /// <summary>The height of the row's centre at the end, in virtual pixels from the bottom.</summary>
    [SceneRange(0, 960)]
    public float endedRowY = 84f;

    private readonly Action _onChanged;
    private ReplayWatch? _watch;
    private float[]? _rowY;

    public ReplayOverlay() => _onChanged = Refresh;

    protected override void OnEnabled()
    {
        _watch = ReplayWatch.Of(Engine);
        if (_watch is null)
            return;
        _watch.Changed += _onChanged;
        var controls = new List<(UiElement, Action)>();
        ReplayWatch watch = _watch;
        if (speedArea is not null)
            controls.Add((speedArea, watch.NextSpeed));
        if (pauseArea is not null)
            controls.Add((pauseArea, watch.TogglePause));
        if (backArea is not null)
            controls.Add((backArea, watch.Back));
        watch.Controls = controls;
    }

    protected override void OnDisabled()
    {
        if (_watch is not null)
            _watch.Changed -= _onChanged;
        _watch = null;
    }

    protected override void Start() => Refresh();

    private void Refresh()
    {
        bool on = _watch is { IsWatching: true };
        if (overlay is not null && overlay.ActiveSelf != on)
            overlay.SetActive(on);
        if (!on)
            return;
        ReplayWatch watch = _watch!;
        if (speedText is not null)
            speedText.text = string.Create(CultureInfo.InvariantCulture, $"{watch.Speed}x");
        if (pauseText is not null)
            pauseText.text = watch.IsHeld ? "Play" : "Pause";
        // At the end there is nothing to go on with, nor a pace to set.
        foreach (Panel? area in (Panel?[])[pauseArea, speedArea])
            if (area is not null && area.Owner.ActiveSelf == watch.HasEnded)
                area.Owner.SetActive(!watch.HasEnded);
        PlaceRow(watch.HasEnded);
        if (status is not null)
            status.text = watch.HasEnded ? "End of the replay. Esc: back" : watch.IsHeld ? "Paused. P or Space: go on" : "1 2 4: speed   P: pause   Esc: back";
    }

    private void PlaceRow(bool ended)
    {
        _rowY ??= [.. topRow.Select(e => e.position.Y)];
        for (int i = 0; i < topRow.Length; i++)
        {
            float by = (ended ? endedRowY : _rowY[i]) - topRow[i].position.Y;
            if (by != 0f)
                UiTree.Move(topRow[i].Transform, new Vector2(0f, by));
        }
    }
}
