namespace Sundra.Cutting;

/// <summary>Ends whatever cut is drawn and re-arms the direction item, as after a finished cut or a death.</summary>
internal static class CutReset
{
    public static void ClearAndRearm()
    {
        if (DragDirObject.Instance is { } item)
        {
            item.SendHome();
            return;
        }
        DrawLines.Instance?.DestroyLinesRender();
        DecideDirection.Instance?.SetRandomDirection();
    }
}
