/*
 * Pins down how components with a static Instance behave when a second one is added to the running
 * main scene, and whether Instance is cleared when the owner is destroyed. Each case loads the
 * scene into a fresh engine, runs one frame, and then reads Instance by reflection so that one
 * test body serves all the types. Instance is static and outlives the engine, so the class joins
 * the class-state collection and resets that state after each case.
 */
using System.Reflection;

namespace Sundra.Tests;

/// <summary>The components the game keeps one of, and what a second one added to the running main scene does.</summary>
[Collection(ClassStateCollection.Name)]
public sealed class SecondInstanceTests : IDisposable
{
    /// <summary>
    /// Which of the two survives, and when. The first two values keep the first component; the last
    /// lets the newcomer take over.
    /// </summary>
    public enum Second
    {
        DestroysItsOwnObject,
        RemovesItselfAtTheEndOfTheFrame,
        DestroysTheFirst,
    }

    public void Dispose() => ClassState.ResetAll();

    public static TheoryData<Type, Second> Components => new()
    {
        { typeof(PolygonMesh), Second.DestroysItsOwnObject },
        { typeof(HoldGameFieldBG), Second.DestroysItsOwnObject },
        { typeof(BoundaryControl), Second.DestroysItsOwnObject },
        { typeof(PlayerController), Second.DestroysItsOwnObject },
        { typeof(DragDirObject), Second.DestroysItsOwnObject },
        { typeof(DecideDirection), Second.DestroysItsOwnObject },
        { typeof(DrawLines), Second.DestroysItsOwnObject },
        { typeof(ShowPasedMesh), Second.RemovesItselfAtTheEndOfTheFrame },
        { typeof(ItemColorManager), Second.RemovesItselfAtTheEndOfTheFrame },
        { typeof(GameManager), Second.DestroysTheFirst },
    };

    [Theory]
    [MemberData(nameof(Components))]
    public void A_second_instance_leaves_one_registered(Type type, Second second)
    {
        // With nothing queued, each float drawn is 0.5 and each integer the lowest allowed, so the
        // cases do not depend on chance.
        var engine = new GameEngine { Random = new ScriptedRandom() };
        // Set before the scene loads, so the service is there when the scene's components start.
        engine.Services.Set(new ScoreService(new MemoryPreferences(), ScoreKeys.Best));
        engine.LoadSceneNow(SceneFile.Load("main"));
        engine.RunFrame();
        // The main scene has one of each but the palette, which the game adds elsewhere.
        Component first = Instance(type) ?? new GameObject(engine, "First").AddComponent(New(type));

        Component copy = new GameObject(engine, "Second").AddComponent(New(type));

        switch (second)
        {
            // No frame runs between adding the copy and these checks: its object must be gone by
            // the time AddComponent returns.
            case Second.DestroysItsOwnObject:
                Assert.False(copy.Owner.IsAlive);
                Assert.True(first.Owner.IsAlive);
                Assert.Same(first, Instance(type));
                break;
            // Here the copy outlives AddComponent, and only the frame run below may end it.
            case Second.RemovesItselfAtTheEndOfTheFrame:
                Assert.True(copy.Owner.IsAlive);
                engine.RunFrame();
                Assert.False(copy.Owner.IsAlive);
                Assert.True(first.Owner.IsAlive);
                Assert.Same(first, Instance(type));
                break;
            case Second.DestroysTheFirst:
                Assert.False(first.Owner.IsAlive);
                Assert.True(copy.Owner.IsAlive);
                Assert.Same(copy, Instance(type));
                // The first's end, at the frame's end, leaves the second registered.
                engine.RunFrame();
                Assert.Same(copy, Instance(type));
                break;
        }
    }

    [Theory]
    [InlineData(typeof(PolygonMesh))]
    [InlineData(typeof(HoldGameFieldBG))]
    [InlineData(typeof(BoundaryControl))]
    [InlineData(typeof(DragDirObject))]
    [InlineData(typeof(DecideDirection))]
    [InlineData(typeof(DrawLines))]
    public void Once_its_object_is_destroyed_the_instance_is_gone(Type type)
    {
        var engine = new GameEngine { Random = new ScriptedRandom() };
        engine.Services.Set(new ScoreService(new MemoryPreferences(), ScoreKeys.Best));
        engine.LoadSceneNow(SceneFile.Load("main"));
        engine.RunFrame();
        Component first = Assert.IsAssignableFrom<Component>(Instance(type));

        first.Owner.Destroy();

        // Checked without running another frame, so Instance must be cleared during Destroy and
        // not at the frame's end.
        Assert.Null(Instance(type));
    }

    private static Component New(Type type) => (Component)Activator.CreateInstance(type)!;

    /// <summary>
    /// The type itself must declare a public static Instance: this lookup does not find inherited
    /// statics, and a missing property throws here.
    /// </summary>
    private static Component? Instance(Type type) =>
        (Component?)type.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)!.GetValue(null);
}
