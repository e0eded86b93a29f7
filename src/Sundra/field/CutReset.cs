using System.Numerics;

namespace Sundra;

/// <summary>Ends whatever cut is drawn and re-arms the direction item, as after a finished cut or a death.</summary>
internal static class CutReset
{
    public static void ClearAndRearm()
    {
        DrawLines.Instance?.DestroyLinesRender();
        SendItemHome();
        DecideDirection.Instance?.SetRandomDirection();
    }

    public static void SendItemHome()
    {
        DragDirObject? item = DragDirObject.Instance;
        if (item?.parent is null)
        {
            return;
        }
        item.Transform.SetParent(item.parent);
        item.Transform.LocalPosition = Vector3.Zero;
    }
}
