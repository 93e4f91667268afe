/*
 * Runs the same checks over the playable scenes, so a new level or course is covered as soon as
 * GameContent lists it. PlayedScenes turns that list into theory rows, and each row builds its own
 * SandboxRun. Two of the checks play the scene, for a few seconds or to its end and beyond, while
 * the one on drops only inspects the loaded objects. A failure therefore names the scene that
 * breaks the rule.
 */
using KunaiRun.Content;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

/// <summary>Rules every level and practice course keeps, checked on each of them.</summary>
public sealed class LevelRulesTests
{
    public static TheoryData<string> PlayedScenes()
    {
        var data = new TheoryData<string>();
        foreach (var scene in GameContent.PlayableScenes()) data.Add(scene);
        return data;
    }

    [Fact]
    public void TheLevelsOfTheSceneListAndThePracticeCoursesArePlayed()
    {
        var scenes = GameContent.PlayableScenes();
        // The order of the list matters at its head: the first level must come first.
        Assert.Equal("level01", scenes[0]);
        Assert.Contains("sandbox", scenes);
        Assert.DoesNotContain("menu", scenes);
        Assert.DoesNotContain("sample", scenes); // a scene without a solution is no course
    }

    [Theory]
    [MemberData(nameof(PlayedScenes))]
    public void EachLoadsAndPlaysItsFirstSecondsWithoutAWarning(string scene)
    {
        using var run = new SandboxRun(scene);
        run.Harness.StepSeconds(5f);
        // The log is read after five seconds of play, so warnings raised while loading and those
        // raised by the first moments of play both count.
        var lines = run.Harness.Log.RecentLines;
        Assert.DoesNotContain(lines, l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(PlayedScenes))]
    public void AfterTheFinishTheNinjaComesToAStopOnTheGround(string scene)
    {
        using var run = new SandboxRun(scene);
        Assert.True(run.PlayToEnd(), "the run did not end");
        Assert.Equal(0, run.Player.ExitCode);
        // The finish line's X is the reference for how far the ninja may run on: it must stop at
        // most 12 units beyond it.
        var finish = EngineObject.FindObjectOfType<WinCollider>()!.Transform.Position.X;

        run.Harness.StepSeconds(10f); // the missions and win panels are up meanwhile
        var ninja = run.Ninja;
        var at = ninja.Transform.Position;
        Assert.False(ninja.PlayerDied);
        Assert.True(ninja.IsGrounded, $"the ninja stands on the ground 10 s after the finish (it is at {at.X:0.0}, {at.Y:0.0})");
        Assert.Equal(0f, ninja.GetComponent<Rigidbody2D>()!.Velocity.X, 3);
        Assert.InRange(at.X, finish, finish + 12f);
        run.Harness.StepSeconds(1f);
        // The positions are compared exactly, so even a slow slide or a slight bounce during this
        // last second fails.
        Assert.Equal(at, ninja.Transform.Position);
    }

    [Theory]
    [MemberData(nameof(PlayedScenes))]
    public void WhatBreakablesAndEnemiesDropVanishesAtTheNextDeath(string scene)
    {
        // A drop that is not removed on death comes back with every respawn while its breakable or enemy
        // drops another each time: the diamonds pile up.
        using var run = new SandboxRun(scene);
        // Each drop is kept with its owner's name, so that a failure tells which object in the
        // scene to correct.
        var drops = new List<(string From, GameObject? Item)>();
        foreach (var breakable in EngineObject.FindObjectsOfType<BreakableObjects>(includeInactive: true))
        {
            // A breakable's second drop is considered only when DropOn is set, whereas an enemy's
            // two switches are each checked on their own below.
            if (!breakable.DropOn) continue;
            drops.Add((breakable.GameObject.Name, breakable.DropItem));
            if (breakable.secondDropOn) drops.Add((breakable.GameObject.Name, breakable.secondDrop));
        }
        foreach (var enemy in EngineObject.FindObjectsOfType<KunaiRun.Game.Enemies>(includeInactive: true))
        {
            if (enemy.DropOn) drops.Add((enemy.GameObject.Name, enemy.DropItem));
            if (enemy.secondDropOn) drops.Add((enemy.GameObject.Name, enemy.secondDropPrefab));
        }
        foreach (var (from, item) in drops)
        {
            // A drop that is switched on but has no item assigned has nothing to leave behind, so
            // it is passed over.
            if (item is null) continue;
            Assert.True(item.GetComponent<DropPickup>() is not null, $"'{from}' drops '{item.Name}', which has no DropPickup: it stays after a death");
            // A coin inside a drop must not respawn by itself, or it would return after a death
            // besides the new one its owner drops.
            Assert.DoesNotContain(item.GetComponentsInChildren<Coin>(includeInactive: true), c => c.respawnObject);
        }
    }
}
