/*
 * Drives the GameManager state machine through a GameRig scene: start, play, game over, restart,
 * and hiding the ball during a rescale. Each test builds a rig, runs a counted number of frames
 * and checks state between them, since delays and reloads take effect only as frames pass. The
 * constructor records state changes in _events before any scene exists, so events raised while
 * loading are caught too. Manager, boundary and ball are reached through static instances, which
 * Dispose resets.
 */
using System.Numerics;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// New state first, then old, in the order the event passes them.
    /// </summary>
    private readonly List<(GameState New, GameState Old)> _events = new();

    public GameManagerTests() => GameEvents.StateChanged += (n, o) => _events.Add((n, o));

    public void Dispose() => ClassState.ResetAll();

    [Fact]
    public void A_fresh_scene_raises_nothing_until_the_play_control()
    {
        GameRig rig = GameRig.Create();
        rig.Frames(5);
        Assert.Empty(_events);
        Assert.Equal(GameState.Prepare, GameRig.Manager.GameState);

        GameRig.Manager.GameState = GameState.Playing;
        // Setting the state it already has must raise nothing, so one event is expected from two
        // assignments.
        GameRig.Manager.GameState = GameState.Playing;

        Assert.Equal([(GameState.Playing, GameState.Prepare)], _events);
    }

    [Fact]
    public void Start_resets_the_score_and_asks_for_the_frame_rate()
    {
        GameRig rig = GameRig.Create();
        // Create has not run the start steps yet. The score and frame rate set here are what the
        // first frame finds: it clears the current score but leaves the best at 4.
        rig.Score.AddScore(4);
        GameRig.Manager.targetFrameRate = 30;

        rig.Frames(1);

        Assert.Equal(0, rig.Score.CurrentScore);
        Assert.Equal(4, rig.Score.BestScore);
        Assert.Equal(30, rig.Engine.TargetFrameRate);
        Assert.Equal(0.35f, GameRig.Manager.originalSizePlayerPar);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restart_reloads_the_scene_and_enters_Playing_with_one_event(bool managerFirst)
    {
        // Run with the manager both in its usual place and first in the scene file, since the
        // outcome must not depend on that order.
        GameRig rig = GameRig.Create(managerFirst: managerFirst).Play();
        GameManager old = GameRig.Manager;
        old.GameOver();
        // Drops the events of play and game over, leaving only what the restart raises.
        _events.Clear();

        old.RestartGame(0.2f);
        Assert.True(GameManager.isRestart);
        // The 0.2 second delay outlasts eleven frames; the twelfth swaps the scene.
        rig.Frames(11);
        Assert.Same(old, GameManager.Instance);

        rig.Frames(1);
        Assert.False(old.IsAlive);
        // The swap itself is silent. The new manager's start step comes one frame later, and there
        // it enters Playing and clears the static isRestart flag.
        Assert.Empty(_events);

        rig.Frames(1);
        Assert.Equal([(GameState.Playing, GameState.Prepare)], _events);
        Assert.False(GameManager.isRestart);
        Assert.Equal(GameState.Playing, GameRig.Manager.GameState);
        // The boundary read the field when Playing came, so the field's start step ran first.
        Assert.Equal(5, GameRig.Boundary.pointsList.Count);
        Assert.True(GameRig.Boundary.spawnDirObject!.ActiveSelf);
    }

    [Fact]
    public void Game_over_twice_raises_once_but_hides_twice_and_counts_two()
    {
        GameRig rig = GameRig.Create().Play();
        int routines = rig.Engine.Routines.ActiveCount;
        // The static counter is compared with its value before the calls, so the test does not
        // depend on where it starts.
        int games = GameManager.GameCount;

        GameRig.Manager.GameOver();
        GameRig.Manager.GameOver();

        Assert.Equal(1, _events.Count(e => e.New == GameState.GameOver));
        // Each call starts its own hide routine, even when the state is already GameOver and no
        // event is raised.
        Assert.Equal(routines + 2, rig.Engine.Routines.ActiveCount);
        Assert.Equal(games + 2, GameManager.GameCount);

        rig.Frames(11);
        Assert.True(GameRig.Boundary.Owner.ActiveSelf);
        rig.Frames(1);
        Assert.False(GameRig.Manager.boundary!.ActiveSelf);
        Assert.False(GameRig.Manager.gameField!.ActiveSelf);
    }

    [Fact]
    public void Restart_with_no_delay_still_waits_for_the_next_frame()
    {
        GameRig rig = GameRig.Create().Play();
        GameManager old = GameRig.Manager;
        bool asked = false;
        // The request is made from inside a running frame, and the flag keeps it to one. Even with
        // a delay of 0 the old scene must survive that frame.
        rig.Engine.AddFrameCallback(() =>
        {
            if (!asked)
            {
                asked = true;
                old.RestartGame(0f);
            }
        });

        rig.Frames(1);
        Assert.True(asked);
        Assert.True(old.IsAlive);

        rig.Frames(1);
        Assert.False(old.IsAlive);
        Assert.NotNull(rig.Engine.Find("GameManager"));
    }

    [Fact]
    public void Rescaling_hides_the_ball_and_restores_it_as_the_scene_had_it()
    {
        GameRig rig = GameRig.Create();
        // The start frame must run first, so that the manager knows the size to restore.
        rig.Frames(1);
        SpriteRenderer sprite = GameRig.Ball.GetComponent<SpriteRenderer>()!;
        ParticleEmitter trail = GameRig.Ball.GetComponent<ParticleEmitter>()!;

        GameRig.Boundary.IsScalingBoundary = true;
        Assert.False(sprite.Enabled);
        Assert.Equal(0f, trail.startSize);

        GameRig.Boundary.IsScalingBoundary = false;
        Assert.True(sprite.Enabled);
        Assert.Equal(0.35f, trail.startSize);
    }

    [Fact]
    public void A_disabled_state_machine_ends_no_game_and_hides_no_ball()
    {
        GameRig rig = GameRig.Create().Play();
        SpriteRenderer sprite = GameRig.Ball.GetComponent<SpriteRenderer>()!;
        GameManager manager = GameRig.Manager;
        manager.Owner.SetActive(false);
        int games = GameManager.GameCount;

        // Raised directly, so the only thing that can keep the game going and the ball visible is
        // the manager ignoring events while inactive.
        GameEvents.RaiseBallDied(new BallDeath(Vector2.Zero, null, Vector2.Zero));
        GameEvents.RaiseRescaleStarted();

        Assert.Equal(GameState.Playing, manager.GameState);
        Assert.Equal(games, GameManager.GameCount);
        Assert.True(sprite.Enabled);
        // Hidden by hand, because a manager that wrongly reacted to the end of the rescale would
        // show it again.
        sprite.Enabled = false;
        GameEvents.RaiseRescaleFinished();
        Assert.False(sprite.Enabled);
    }

    [Fact]
    public void Hiding_and_showing_the_ball_without_one_does_nothing()
    {
        GameRig rig = GameRig.Create();
        rig.Frames(1);
        GameManager manager = GameRig.Manager;

        manager.HidePlayer();
        Assert.False(GameRig.Ball.Owner.ActiveSelf);
        manager.InvokeOperation("ShowPlayer");
        Assert.True(GameRig.Ball.Owner.ActiveSelf);

        // With no ball the three calls below must simply return; an exception would fail the test.
        manager.playerController = null;
        manager.HidePlayer();
        manager.ShowPlayer();
        manager.ActivePlayerController(true);
    }
}
