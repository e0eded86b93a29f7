using Sundra.Platform;

namespace Sundra;

// Placeholder: the direction item is built in its own change.
public sealed class DragDirObject : Component
{
    public static DragDirObject? Instance { get; private set; }

    static DragDirObject() => ClassState.OnReset(() => Instance = null);

    public GameObject? allowChangeDirObj;
    public SpriteRenderer? parentSprite;
    public Transform? parent;
    public int clickTimesToHideItem;
    public int dragTimesToShowItem;

    protected override void OnCreated()
    {
        if (Instance is not { IsAlive: true })
            Instance = this;
    }
}
