using System.Numerics;

namespace Sundra.Cutting;

/// <summary>The corners of the view in world units; south-west is the bottom-left of the screen.</summary>
public readonly record struct ScreenCorners(Vector2 SW, Vector2 NW, Vector2 SE, Vector2 NE);
