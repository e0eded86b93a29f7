namespace Sundra.Screens;

/// <summary>
/// A label draws its lines as a block centred in its box. A list under a title starts at the top of its box, however
/// short: its text is filled to the box's height with empty lines.
/// </summary>
public static class TopLines
{
    /// <summary>How many lines the label's box holds; the same at any scale of the whole.</summary>
    public static int RowsIn(Label? label)
    {
        if (label is null || !(label.fontSize > 0f) || !(label.lineSpacing > 0f) || label.size.Y < label.fontSize)
            return 0;
        return 1 + (int)MathF.Floor((label.size.Y - label.fontSize) / (label.fontSize * label.lineSpacing) + 1e-3f);
    }

    /// <summary>The centre of line <paramref name="line"/> of <paramref name="lines"/>, y up as on the virtual screen.</summary>
    public static float LineCentre(Label label, int lines, int line)
    {
        float step = label.fontSize * label.lineSpacing;
        float block = step * (lines - 1) + label.fontSize;
        return label.position.Y + block * 0.5f - label.fontSize * 0.5f - step * line;
    }
}
