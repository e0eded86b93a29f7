namespace Sundra.Autoplay;

/// <summary>How the automatic player plays.</summary>
public enum AutoPlayStyle
{
    /// <summary>Well: it drops where the cut removes the most and the ball stays clear.</summary>
    Normal,

    /// <summary>
    /// Like a careless or mischievous person: on and a hair beside the boundary, its vertices and earlier cuts,
    /// outside the field, into narrow channels; it turns the direction a lot and ends a game now and then.
    /// </summary>
    Adversarial,
}
