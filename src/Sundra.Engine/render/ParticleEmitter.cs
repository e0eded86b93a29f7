using System.Numerics;

namespace Sundra.Engine.Render;

/// <summary>
/// Leaves fading particles behind its object as it moves (the ball's trail). Particles keep the size
/// they were born with, so a start size of 0 emits nothing visible.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    public const int Capacity = 64;

    [SceneRange(0, 100)]
    public float startSize = 0.2f;
    [SceneRange(0, 60)]
    public float lifetime = 0.35f;
    [SceneRange(0.001, 60)]
    public float emitInterval = 1f / 60f;

    private readonly Particle[] _particles = new Particle[Capacity];
    private int _next;
    private float _sinceEmit;

    public ReadOnlySpan<Particle> Particles => _particles;

    protected override void Update(float dt)
    {
        if (!Engine.IsDrawn)
            return;
        for (int i = 0; i < _particles.Length; i++)
            if (_particles[i].Age < _particles[i].Life)
                _particles[i].Age += dt;
        _sinceEmit += dt;
        if (_sinceEmit + 1e-6f < emitInterval)
            return;
        _sinceEmit = 0f;
        Vector3 p = Transform.Position;
        _particles[_next] = new Particle(new Vector2(p.X, p.Y), startSize, 0f, lifetime);
        _next = (_next + 1) % _particles.Length;
    }

    public record struct Particle(Vector2 Position, float Size, float Age, float Life);
}
