/*
 * Checks that a camera shake stays within its amount, ends exactly where it began and leaves the
 * game's random numbers alone. Each test builds an engine with a tagged main camera, starts a
 * shake and steps frames by hand, so the results do not depend on real time.
 */
using System.Numerics;

namespace Sundra.Tests;

public sealed class CameraShakeTests
{
    private static (GameEngine Engine, CameraShake Shake) Camera(Vector3 at)
    {
        var engine = new GameEngine();
        var cam = new GameObject(engine, "Main Camera") { Tag = "MainCamera" };
        cam.Transform.LocalPosition = at;
        cam.AddComponent<Camera>();
        CameraShake shake = cam.AddComponent<CameraShake>();
        // One frame runs before the test acts, so the new components have been through an engine
        // update before the first shake.
        engine.RunFrame();
        return (engine, shake);
    }

    [Fact]
    public void A_shake_jitters_within_its_amount_then_puts_the_camera_back()
    {
        var rest = new Vector3(1f, 2f, -10f);
        (GameEngine engine, CameraShake shake) = Camera(rest);
        Assert.Same(shake, CameraShake.Of(engine));
        var offsets = new List<float>();

        shake.Shake();
        // The cap of 1000 ends the loop with a failed count if the shake never stops.
        while (shake.IsShaking && offsets.Count < 1000)
        {
            offsets.Add(Vector3.Distance(rest, shake.Transform.Position));
            engine.RunFrame();
        }

        // 0.1 s of shake, running down at 0.3 of game time: 20 frames.
        Assert.Equal(20, offsets.Count);
        Assert.All(offsets, d => Assert.InRange(d, 0f, shake.amount + 1e-5f));
        // Guards against a shake that passes the range check by hardly moving.
        Assert.True(offsets.Count(static d => d > 1e-4f) > offsets.Count / 2);
        Assert.Equal(rest, shake.Transform.Position);
    }

    [Fact]
    public void Shaking_again_mid_shake_returns_to_the_first_rest_position()
    {
        var rest = new Vector3(-3f, 0.5f, -10f);
        (GameEngine engine, CameraShake shake) = Camera(rest);

        shake.Shake();
        engine.RunFrame();
        engine.RunFrame();
        // The camera is probably off its rest position here; taking the current position as the
        // new rest would leave it displaced for good.
        shake.Shake();
        for (int i = 0; i < 60; i++)
            engine.RunFrame();

        Assert.False(shake.IsShaking);
        Assert.Equal(rest, shake.Transform.Position);
    }

    [Fact]
    public void A_shake_does_not_use_the_games_random_numbers()
    {
        (GameEngine engine, CameraShake shake) = Camera(Vector3.Zero);
        engine.Random = new SeededRandom(5);
        shake.Shake();
        for (int i = 0; i < 30; i++)
            engine.RunFrame();

        // The next draw must equal the first draw of a fresh generator with the same seed, which
        // holds only if the shake drew nothing from this one.
        Assert.Equal(new SeededRandom(5).Range(0, 1_000_000), engine.Random.Range(0, 1_000_000));
    }
}
