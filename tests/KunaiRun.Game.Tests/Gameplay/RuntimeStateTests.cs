using System.Reflection;
using System.Runtime.CompilerServices;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

/// <summary>The game's one-of-a-kind objects belong to their running game, not to the class.</summary>
public sealed class RuntimeStateTests
{
    [Fact]
    public void Two_games_side_by_side_each_see_their_own_ninja_and_managers()
    {
        using var first = new TestWorld();
        using var second = new TestWorld();
        Assert.NotSame(first.Player, second.Player);

        foreach (var (world, other) in new[] { (first, second), (second, first), (first, second) })
        {
            world.Harness.Step(3); // a frame makes its game the thread's running one
            Assert.Same(world.Player, PlayerController.instance);
            Assert.Same(world.Manager, GamePlayManager.instance);
            Assert.Same(world.Pool, GamePoolingSystem.instance);
            Assert.Same(other.Player, SingleInstance<PlayerController>.In(other.Harness.Runtime));
        }
    }

    [Fact]
    public void A_new_game_starts_without_the_last_games_instances_and_an_ended_game_keeps_none()
    {
        var ended = new TestWorld();
        var endedRuntime = ended.Harness.Runtime;
        Assert.NotNull(SingleInstance<PlayerController>.In(endedRuntime));
        ended.Dispose();
        Assert.Null(SingleInstance<PlayerController>.In(endedRuntime));
        Assert.Null(SingleInstance<GamePlayManager>.In(endedRuntime));

        using var fresh = new TestWorld(withPlayer: false);
        Assert.Null(PlayerController.instance);
        Assert.Same(fresh.Manager, GamePlayManager.instance);
    }

    [Fact]
    public void Games_running_at_once_on_two_threads_never_see_each_others_ninja()
    {
        using var meet = new Barrier(2);
        string? Play()
        {
            string? seen = null;
            try
            {
                using var world = new TestWorld();
                meet.SignalAndWait(); // both games are built before either plays
                for (var frame = 0; frame < 120 && seen is null; frame++)
                {
                    world.Harness.Step();
                    if (!ReferenceEquals(PlayerController.instance, world.Player)) seen = $"frame {frame} saw another game's ninja";
                }
                meet.SignalAndWait(); // neither game ends while the other still plays
            }
            catch
            {
                meet.RemoveParticipant(); // the other game does not wait for one that failed
                throw;
            }
            return seen;
        }
        var seen = new string?[2];
        var failures = new Exception?[2];
        var threads = new[] { 0, 1 }.Select(i => new Thread(() =>
        {
            try { seen[i] = Play(); }
            catch (Exception e) { failures[i] = e; }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal(new Exception?[2], failures);
        Assert.Equal(new string?[2], seen);
    }

    [Fact]
    public void No_game_class_keeps_state_in_a_static_field()
    {
        // A static field outlives its game and is seen by every game of the process: a single instance
        // belongs in SingleInstance<T>, anything else in the objects themselves.
        const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var offenders = typeof(PlayerController).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<CompilerGeneratedAttribute>() is null)
            .SelectMany(t => t.GetFields(Statics).Where(f => !f.IsInitOnly && !f.IsLiteral).Select(f => $"{t.FullName}.{f.Name}"))
            .ToArray();
        Assert.Empty(offenders);
    }
}
