using Sundra.Platform;

namespace Sundra;

// Placeholder: the direction item is built in its own change.
public sealed class DragDirObject : Component
{
    public static DragDirObject? Instance { get; private set; }

    static DragDirObject() => ClassState.OnReset(() => Instance = null);

    public Transform? parent;
    public bool isAllowClickToChangeDir;
}
