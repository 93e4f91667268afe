/*
 * Tests ControlVisibleObjects, which switches behaviours and objects on or off as its own sprite
 * enters or leaves the view, and two small components beside it. Most cases run the ninja past a
 * marker, and several then kill it far beyond, so that the camera travels back over the marker.
 * That death trip is where the working types differ most, as OnlyVisible is swapped to
 * OnlyInvisible for part of it. Marker builds the scene, On and Seen read it, and
 * DieFarPastTheMarker plays the trip.
 */
using KunaiRun.Game.Tests.Fixtures;
using static KunaiRun.Game.ControlVisibleObjects;

namespace KunaiRun.Game.Tests.Platforms;

public sealed class VisibilitySwitchTests : RunningWorldTest
{
    private const float MarkerX = 25f;

    /// <summary>
    /// Has no behaviour of its own: only its Enabled flag is read.
    /// </summary>
    private sealed class Device : Behaviour
    {
    }

    private static readonly Sprite MarkerSprite = new("marker", new Texture2D("marker", 100, 100));

    /// <summary>A marker sprite at x 25 switching one behaviour and one object (plus empty entries, which are skipped).</summary>
    private (ControlVisibleObjects Control, Device Behaviour, GameObject Object) Marker(WorkingType type, bool devicesOn)
    {
        // The behaviour and the switched object sit on separate holders, so hiding the group
        // cannot touch the device.
        var holder = new GameObject("Device");
        var device = holder.AddComponent<Device>();
        device.Enabled = devicesOn;
        var group = new GameObject("Group");
        group.SetActive(devicesOn);
        var marker = new GameObject("Marker");
        marker.Transform.Position = new Vector3(MarkerX, 1f, 0);
        marker.AddComponent<SpriteRenderer>().Sprite = MarkerSprite;
        var control = marker.AddComponent<ControlVisibleObjects>();
        control.workingType = type;
        // The empty entry comes first in one list and last in the other, so a null is met both
        // before and after a real entry.
        control.components = [null, device];
        control.gameobjects = [group, null];
        return (control, device, group);
    }

    private bool On((ControlVisibleObjects Control, Device Behaviour, GameObject Object) m)
    {
        // Checked at every reading, so a test fails as soon as the two lists disagree, even where
        // it only asks for the state.
        Assert.Equal(m.Behaviour.Enabled, m.Object.ActiveSelf); // both lists always move together
        return m.Object.ActiveSelf;
    }

    private bool Seen(ControlVisibleObjects control) => control.GetComponent<SpriteRenderer>()!.IsVisible;

    /// <summary>Runs past the marker to x 45 and dies there; returns once the camera is back at the start.</summary>
    private void DieFarPastTheMarker(Action? duringTrip = null)
    {
        Assert.True(w.StepUntil(() => P.Transform.Position.X >= 45f, 10f));
        var settled = false;
        var moving = false;
        // Subscribed before the death, so neither signal can be missed.
        w.CameraManager.CameraMoving += () => moving = true;
        w.CameraManager.CameraSettled += () => settled = true;
        P.PlayerDie();
        // The camera does not have to leave at once; up to 3 seconds may pass first.
        Assert.True(w.StepUntil(() => moving, 3f));
        while (!settled)
        {
            // Called before each step, so the first look is at the state in which the trip begins.
            duringTrip?.Invoke();
            w.Step();
        }
    }

    [Fact]
    public void OnlyVisibleSwitchesOnAtFirstSightAndStaysOnAfterwards()
    {
        var m = Marker(WorkingType.OnlyVisible, devicesOn: false);
        Run();
        Assert.False(On(m));
        Assert.True(w.StepUntil(() => Seen(m.Control), 4f));
        // One more step gives the control time to act on the new visibility.
        w.Step();
        Assert.True(On(m));
        Assert.True(w.StepUntil(() => P.Transform.Position.X > 45f, 6f));
        Assert.False(Seen(m.Control));
        Assert.True(On(m));
    }

    [Fact]
    public void OnlyVisibleDevicesThatLeaveTheViewDuringTheDeathTripGoOffAndComeBackWhenSeenAgain()
    {
        var m = Marker(WorkingType.OnlyVisible, devicesOn: false);
        Run();
        var sawSwapped = false;
        // Gathered over the whole trip, since the swapped type is gone again once the camera has
        // settled.
        DieFarPastTheMarker(() => sawSwapped |= m.Control.workingType == WorkingType.OnlyInvisible);
        Assert.True(sawSwapped);
        Assert.Equal(WorkingType.OnlyVisible, m.Control.workingType);
        Assert.False(Seen(m.Control));
        Assert.False(On(m)); // reset as the camera passed it
        Assert.True(w.StepUntil(() => Seen(m.Control), 12f)); // the ninja runs on
        w.Step();
        Assert.True(On(m));
    }

    [Fact]
    public void BothFollowsTheSpriteAlsoDuringTheTrip()
    {
        var m = Marker(WorkingType.Both, devicesOn: false);
        Run();
        Assert.True(w.StepUntil(() => Seen(m.Control), 4f));
        w.Step();
        Assert.True(On(m));
        Assert.True(w.StepUntil(() => !Seen(m.Control), 6f));
        w.Step();
        Assert.False(On(m));
        var onDuringTrip = false;
        // On is only read while the marker is seen, so this needs one moment with the sprite in
        // view and the devices on together.
        DieFarPastTheMarker(() => onDuringTrip |= Seen(m.Control) && On(m));
        Assert.True(onDuringTrip);
        Assert.Equal(WorkingType.Both, m.Control.workingType);
        // Back at the start the camera no longer shows the marker, so Both has switched the
        // devices off again.
        Assert.False(On(m));
    }

    [Fact]
    public void OnlyInvisibleSwitchesOffWhenLeftBehindAndOnOnlyWhenSeenDuringTheTrip()
    {
        var m = Marker(WorkingType.OnlyInvisible, devicesOn: true);
        Run();
        Assert.True(w.StepUntil(() => Seen(m.Control), 4f));
        w.Step();
        Assert.True(On(m)); // coming into view does nothing
        Assert.True(w.StepUntil(() => !Seen(m.Control), 6f));
        w.Step();
        Assert.False(On(m));
        DieFarPastTheMarker();
        // They stay on although the marker is out of view again by the time the camera settles.
        Assert.True(On(m)); // seen while the camera went back
        Assert.Equal(WorkingType.OnlyInvisible, m.Control.workingType);
    }

    [Fact]
    public void DisableAtFirstHidesItsObjectOnStartOnlyAndALaterShowingStays()
    {
        var hidden = new GameObject("Hidden");
        hidden.AddComponent<DisableAtFirst>().disableAtFirst = true;
        var kept = new GameObject("Kept");
        // The flag is left as it comes, to show that the component alone hides nothing.
        kept.AddComponent<DisableAtFirst>();
        w.Step();
        Assert.False(hidden.ActiveSelf);
        Assert.True(kept.ActiveSelf);
        hidden.SetActive(true);
        // Several steps, so a component that hid its object every frame would be found out.
        w.Step(3);
        Assert.True(hidden.ActiveSelf);
    }

    [Fact]
    public void RotateTurnsAboutTheVerticalAxisAtAHundredDegreesASecond()
    {
        var spinner = new GameObject("Spinner").AddComponent<Rotate>();
        w.StepSeconds(1.8f);
        Assert.Equal(180f, spinner.angle.Y, 2);
        Assert.Equal(180f, spinner.Transform.EulerAngles.Y, 2);
        Assert.Equal(0f, spinner.Transform.EulerAngles.Z, 2);
        // After a half turn about the vertical, the object's own right points to the world's left.
        var mirrored = spinner.Transform.TransformPoint(Vector3.UnitX);
        Assert.Equal(-1f, mirrored.X, 3); // seen from behind
        w.StepSeconds(3f);
        // 180 + 3 x 100 = 480, where an angle kept within one turn would read 120.
        Assert.Equal(480f, spinner.angle.Y, 1); // kept by the component, never wrapped
    }
}
