using KunaiRun.Game.Tests.Enemies;

namespace KunaiRun.Game.Tests.Traps;

/// <summary>Locked doors and the buttons a shuriken presses, as their prefabs build them.</summary>
public sealed class DoorTests : IDisposable
{
    private readonly EnemyArena a = new();

    public void Dispose() => a.Dispose();

    private LockedDoors Door(float x)
    {
        var door = a.Place("door", new Vector2(x, 0f)).GetComponent<LockedDoors>()!;
        a.Step(2);
        return door;
    }

    private TriggerButton Button(float x, params LockedDoors[] doors)
    {
        var copy = EngineObject.Instantiate(a.Template("door-button"), new Vector3(x, 0.95f, 0f), Quaternion.Identity);
        var button = copy.GetComponent<TriggerButton>()!;
        button.doors = doors;
        a.Step(2);
        return button;
    }

    private static bool Pressed(TriggerButton b) => b.GetComponent<Animator>()!.IsInState("Pressed");

    private static bool Open(LockedDoors d) => d.GetComponent<Animator>()!.GetBool("Open");

    /// <summary>Throws a shuriken from where the ninja stands and gives it time to reach the given x.</summary>
    private void ThrowTo(float x)
    {
        a.Player.ThrowProjectiles();
        a.StepSeconds((x - a.Player.Transform.Position.X) / 16f + 0.1f);
    }

    [Fact]
    public void AShurikenPressesTheButtonOnceTheDoorSlidesUpForGoodAndTheShurikenFliesOn()
    {
        var door = Door(8f);
        var button = door.GetComponentInChildren<TriggerButton>()!;
        var leaf = door.Transform.Find("Leaf")!;
        Assert.False(Open(door));
        a.Player.ThrowProjectiles();
        Assert.True(a.StepUntil(() => button.AlreadyTriggered, 1f));
        Assert.True(Open(door));
        // not used up by the button: it is still out, flying on
        Assert.Contains(a.Harness.Runtime.AllObjects, o => o.ActiveInHierarchy && o.GetComponent<PlayerProjectile>() is not null);
        a.StepSeconds(1.5f);
        Assert.True(Pressed(button));
        Assert.InRange(leaf.LocalPosition.Y, 2.7f, 2.8f);

        // a second shuriken changes nothing
        ThrowTo(8f);
        Assert.True(Pressed(button));
        Assert.False(button.GetComponent<Animator>()!.GetTrigger("Open"));
        Assert.True(Open(door));

        // the door is no checkpoint's: it stays open when the ninja comes back
        RespawnManager.instance!.RespawnObjects();
        a.StepSeconds(1f);
        Assert.True(Open(door));
        Assert.InRange(leaf.LocalPosition.Y, 2.7f, 2.8f);
    }

    [Fact]
    public void TheLockedDoorStopsTheRunnerAndTheOpenOneLetsItThrough()
    {
        var door = Door(8f);
        var button = door.GetComponentInChildren<TriggerButton>()!;
        a.Manager.GameStart = true;
        a.StepSeconds(2.5f);
        Assert.False(a.Player.PlayerDied);
        Assert.InRange(a.Player.Transform.Position.X, 6.5f, 7.8f); // held at the door
        Assert.False(button.AlreadyTriggered); // the ninja's body does not press the button it runs through
        a.PutNinja(new Vector2(2f, 0f)); // the button hangs before the door: it is hit from a run-up
        ThrowTo(8f);
        Assert.True(button.AlreadyTriggered);
        Assert.True(a.StepUntil(() => a.Player.Transform.Position.X > 10f, 4f), "the ninja runs through the open door");
    }

    [Fact]
    public void AButtonWithNoDoorsStillPlaysItsOwnPress()
    {
        var button = Button(6f);
        ThrowTo(6f);
        Assert.True(button.AlreadyTriggered);
        a.StepSeconds(0.1f);
        Assert.True(Pressed(button));
    }

    [Fact]
    public void TwoButtonsShareADoorTheFirstOpensItAndTheSecondStillPresses()
    {
        var door = Door(30f);
        var own = door.GetComponentInChildren<TriggerButton>()!;
        var first = Button(4f, door);
        var second = Button(10f, door);
        ThrowTo(4f);
        Assert.True(first.AlreadyTriggered);
        Assert.True(Open(door));
        Assert.False(second.AlreadyTriggered);
        first.GetComponent<Collider2D>()!.Enabled = false; // let the next shuriken by
        ThrowTo(10f);
        Assert.True(second.AlreadyTriggered);
        Assert.True(Open(door));
        a.StepSeconds(0.5f);
        Assert.True(Pressed(first));
        Assert.True(Pressed(second));
        Assert.False(own.AlreadyTriggered);
        Assert.True(door.GetComponent<Animator>()!.IsInState("Open"));
    }
}
