using System.Numerics;
using Raylib_cs;

namespace Sundra.Engine.Render;

/// <summary>
/// Draws the world through the main camera and the letterbox straight into the current target (the window's
/// back buffer, or the screenshot's texture): meshes, lines, sprites and particles, back to front.
/// </summary>
internal sealed class WorldDrawer : IDisposable
{
    private readonly RenderQueue _queue = new();
    private readonly TriangleBuffer _triangles = new();
    private readonly TextureCache _textures;
    /// <summary>
    /// Scratch space that only grows; entries past the current count are left from earlier
    /// renderers.
    /// </summary>
    private Vector2[] _points = new Vector2[256];

    // What shows when a scene has no camera to say.
    private static readonly Color NoCameraBackground = Color.FromHex(0x14171F);

    public WorldDrawer(string assetRoot) => _textures = new TextureCache(assetRoot);

    /// <summary>The main camera's background: the whole target is cleared to it, bars included.</summary>
    public static Color Background(GameEngine engine) =>
        engine.MainCamera?.background ?? NoCameraBackground;

    public void Draw(GameEngine engine, in Letterbox box)
    {
        Camera? camera = engine.MainCamera;
        if (camera is null)
            return;
        var view = WorldView.Of(camera, box);
        _queue.Collect(engine);
        IReadOnlyList<Renderer> renderers = _queue.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (!Shows(renderers[i]))
                continue;
            switch (renderers[i])
            {
                case MeshRenderer mesh:
                    DrawMesh(mesh, view);
                    break;
                case LineRenderer line:
                    DrawLine(line, view);
                    break;
                case SpriteRenderer sprite:
                    DrawSprite(sprite, view);
                    break;
                case ParticleEmitter particles:
                    DrawParticles(particles, view);
                    break;
            }
        }
    }

    /// <summary>Whether a renderer that is active puts anything on the screen: not when it is fully transparent, of no size or empty.</summary>
    internal static bool Shows(Renderer renderer) => renderer switch
    {
        MeshRenderer mesh => !(mesh.color.A <= 0f) && mesh.Filter?.mesh is { Triangles.Length: >= 3 },
        LineRenderer line => !(line.color.A <= 0f) && line.Positions.Length >= 2,
        SpriteRenderer sprite => !(sprite.color.A <= 0f) && sprite.size.X != 0f && sprite.size.Y != 0f,
        ParticleEmitter particles => AnyLive(particles.Particles),
        _ => false,
    };

    /// <summary>A particle that shows: alive and of some size.</summary>
    internal static bool Shows(in ParticleEmitter.Particle p) => !(p.Life <= 0f || p.Age >= p.Life || p.Size <= 0f);

    private static bool AnyLive(ReadOnlySpan<ParticleEmitter.Particle> particles)
    {
        for (int i = 0; i < particles.Length; i++)
            if (Shows(particles[i]))
                return true;
        return false;
    }

    private void DrawMesh(MeshRenderer renderer, in WorldView view)
    {
        Mesh mesh = renderer.Filter!.mesh!;
        MeshDrawCache cache = renderer.DrawCache ??= new MeshDrawCache();
        cache.Update(mesh);
        if (cache.IndexCount == 0)
            return;

        Matrix3x2 toPixels = WorldMatrix.Of(renderer.Transform) * view.ToPixels;
        ReadOnlySpan<Vector2> local = cache.Vertices;
        EnsurePoints(local.Length);
        for (int i = 0; i < local.Length; i++)
            _points[i] = Vector2.Transform(local[i], toPixels);

        Raylib_cs.Color color = RaylibColor.From(renderer.color);
        ReadOnlySpan<int> tris = cache.Triangles;
        for (int i = 0; i < tris.Length; i += 3)
            FillTriangle(_points[tris[i]], _points[tris[i + 1]], _points[tris[i + 2]], color);
    }

    private void DrawLine(LineRenderer line, in WorldView view)
    {
        ReadOnlySpan<Vector3> positions = line.Positions;
        Matrix3x2 toPixels = line.useWorldSpace ? view.ToPixels : WorldMatrix.Of(line.Transform) * view.ToPixels;
        EnsurePoints(positions.Length);
        for (int i = 0; i < positions.Length; i++)
            _points[i] = Vector2.Transform(new Vector2(positions[i].X, positions[i].Y), toPixels);

        _triangles.Clear();
        LineMesher.Build(_points.AsSpan(0, positions.Length), line.startWidth * view.PixelsPerUnit, line.endWidth * view.PixelsPerUnit, _triangles);
        FillAll(RaylibColor.From(line.color));
    }

    private void DrawSprite(SpriteRenderer sprite, in WorldView view)
    {
        Matrix3x2 toPixels = Matrix3x2.CreateScale(sprite.size) * WorldMatrix.Of(sprite.Transform) * view.ToPixels;
        Raylib_cs.Color color = RaylibColor.From(sprite.color);

        if (sprite.shape == SpriteShape.Texture && _textures.Get(sprite.texture) is Texture2D texture)
        {
            DrawTexture(texture, toPixels, color);
            return;
        }

        // Enough segments for the larger on-screen radius of the shape.
        float radius = 0.5f * MathF.Max(new Vector2(toPixels.M11, toPixels.M12).Length(), new Vector2(toPixels.M21, toPixels.M22).Length());
        _triangles.Clear();
        ShapeMesher.Build(sprite.shape, sprite.ringThickness, TriangleBuffer.SegmentsFor(radius), _triangles);
        _triangles.Transform(0, toPixels);
        FillAll(color);
    }

    private static void DrawTexture(Texture2D texture, Matrix3x2 unitToPixels, Raylib_cs.Color tint)
    {
        // Rotation and scale from the unit box's axes; a skew from a rotated parent with uneven scale is not shown.
        Vector2 center = unitToPixels.Translation;
        var xAxis = new Vector2(unitToPixels.M11, unitToPixels.M12);
        var yAxis = new Vector2(unitToPixels.M21, unitToPixels.M22);
        float width = xAxis.Length();
        float height = yAxis.Length();
        // Measured on the y-down screen, where Raylib's positive angles turn clockwise. A sprite
        // turned 90 degrees counter-clockwise in the world has an x axis of (0, -k) in pixels,
        // which gives -90.
        float degrees = MathF.Atan2(xAxis.Y, xAxis.X) * (180f / MathF.PI);
        var source = new Rectangle(0f, 0f, texture.Width, texture.Height);
        var dest = new Rectangle(center.X, center.Y, width, height);
        // With half the size as the origin, dest's X and Y mean the centre, and the rotation turns
        // about it.
        Raylib.DrawTexturePro(texture, source, dest, new Vector2(width * 0.5f, height * 0.5f), degrees, tint);
    }

    private void DrawParticles(ParticleEmitter emitter, in WorldView view)
    {
        ReadOnlySpan<ParticleEmitter.Particle> particles = emitter.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ParticleEmitter.Particle p = particles[i];
            if (!Shows(p))
                continue;
            float fade = 1f - p.Age / p.Life;
            float radius = p.Size * 0.5f * view.PixelsPerUnit;
            _triangles.Clear();
            _triangles.AddDisc(view.WorldToPixel(p.Position), radius, TriangleBuffer.SegmentsFor(radius));
            FillAll(RaylibColor.From(emitter.color, fade));
        }
    }

    private void FillAll(Raylib_cs.Color color)
    {
        ReadOnlySpan<Vector2> corners = _triangles.Corners;
        for (int i = 0; i + 2 < corners.Length; i += 3)
            FillTriangle(corners[i], corners[i + 1], corners[i + 2], color);
    }

    /// <summary>
    /// Raylib keeps only triangles wound one way on the y-down screen; game meshes come clockwise in
    /// y-up world space, mirrored objects flip that again, so each triangle is put the right way round here.
    /// </summary>
    private static void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        // Twice the signed area. For (0,0), (1,0), (0,1) it is 1, so b and c are swapped; zero
        // means the corners lie on one line and nothing is drawn.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0f)
            Raylib.DrawTriangle(a, b, c, color);
        else if (cross > 0f)
            Raylib.DrawTriangle(a, c, b, color);
    }

    /// <summary>
    /// Replaces the array without copying, so call it before filling _points. From 256 entries, a
    /// need of 300 gives 512 and a need of 2000 gives 2000.
    /// </summary>
    private void EnsurePoints(int count)
    {
        if (_points.Length < count)
            _points = new Vector2[Math.Max(count, _points.Length * 2)];
    }

    public void Dispose() => _textures.Dispose();
}
