/*
 * Tests three sound helpers, each in its own PresentationRig: the repeating seat belt reminder,
 * the guard that keeps one audio listener, and the vehicle volume set by camera distance. Objects
 * are wired by hand, the rig is stepped or advanced, and the resulting components and log are
 * checked.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Presentation;

namespace Kerbside.Tests.Game.Presentation;

public sealed class AudioControlTests
{
    /// <summary>
    /// Notes the clock time of each enabling. The reminder sounds its chime by switching the object
    /// on, so the number of entries is the number of chimes.
    /// </summary>
    private sealed class WakeCounter : Behaviour
    {
        public List<float> At { get; } = new();

        protected internal override void OnEnabled() => At.Add(Clock.Time);
    }

    [Fact]
    public void TheSeatBeltReminderRepeatsEveryTenSecondsAndFlashesUntilAcknowledged()
    {
        using var rig = new PresentationRig();
        var chime = rig.Object("Chime");
        var counter = chime.AddComponent<WakeCounter>();
        var button = rig.Object("Belt").AddComponent<UiImage>();
        button.Color = Color.White;
        rig.Step();
        // Drops the entry made when the counter was added to an active object.
        counter.At.Clear();
        // Created inactive so that chime and button are assigned before enabling starts the
        // schedule.
        var reminder = rig.Object("Reminder", active: false).AddComponent<SoundOFF>();
        reminder.soundSeatBelt = chime;
        reminder.reminderButton = button;

        reminder.Object.SetActive(true);
        rig.Advance(0.5f);
        Assert.True(button.Color.G < 0.1f && button.Color.R > 0.95f, button.Color.ToString());
        rig.Advance(0.6f);
        Assert.Equal(Color.White, button.Color);
        rig.Advance(19.5f);
        // By now 0.5 + 0.6 + 19.5 = 20.6 seconds have passed, so chimes near 0, 10 and 20 make
        // three.
        Assert.Equal(3, counter.At.Count);
        Assert.InRange(counter.At[1] - counter.At[0], 9.9f, 10.1f);

        reminder.PlaySoundStop();
        // Runs to about 31.1 seconds, past the chime that would have been due at 30.
        rig.Advance(10.5f);
        Assert.Equal(3, counter.At.Count);
        Assert.Equal(Color.White, button.Color);

        // Paused, the schedule waits.
        rig.Rt.Clock.TimeScale = 0f;
        // Lifts the acknowledgement, so only the stopped clock can keep the chime silent.
        reminder.spuondStop = false;
        rig.Advance(30f);
        Assert.Equal(3, counter.At.Count);
    }

    /// <summary>
    /// With no listener, one is added if a camera exists; without a camera an error is logged and
    /// the count stays 0. A single listener is left alone, and three are cut to one with a warning.
    /// </summary>
    [Theory]
    [InlineData(0, true, null, 1)]
    [InlineData(0, false, AudioListenerManager.NoCameraError, 0)]
    [InlineData(1, true, null, 1)]
    [InlineData(3, true, AudioListenerManager.ManyWarning, 1)]
    public void ExactlyOneListenerIsKept(int listeners, bool camera, string? message, int after)
    {
        using var rig = new PresentationRig();
        if (camera)
        {
            rig.Object("Main camera").AddComponent<Camera>();
        }

        for (var i = 0; i < listeners; i++)
        {
            rig.Object($"Ears{i}").AddComponent<AudioListener>();
        }

        rig.Object("Guard").AddComponent<AudioListenerManager>();
        rig.Step();

        Assert.Equal(after, rig.Rt.FindObjectsOfType<AudioListener>().Count);
        // The missing listener is reported in both zero rows, whether or not a camera can take
        // one.
        if (listeners == 0)
        {
            Assert.True(rig.Rt.Log.Contains(AudioListenerManager.NoneWarning));
        }

        if (message != null)
        {
            Assert.True(rig.Rt.Log.Contains(message));
        }
    }

    /// <summary>
    /// A volume of -1 marks a source that must be disabled. That differs from distance 250, where
    /// the source stays enabled at volume 0; at 110 it has half of the 0.35 heard at 10.
    /// </summary>
    [Theory]
    [InlineData(10f, true, 0.35f)]
    [InlineData(110f, true, 0.175f)]
    [InlineData(250f, true, 0f)]
    [InlineData(10f, false, -1f)]
    public void AVehicleSeenByTheCameraFadesWithDistanceAndIsOffOutOfView(float distance, bool ahead, float volume)
    {
        using var rig = new PresentationRig();
        var cam = rig.Object("Cam").AddComponent<Camera>();
        var car = rig.Object("Car");
        // The camera at the origin looks along +Z, so a negative z puts the car behind it.
        car.Transform.Position = new System.Numerics.Vector3(0, 0, ahead ? distance : -distance);
        var source = car.AddComponent<AudioSource>();
        var manager = rig.Object("Sound").AddComponent<CameraVehicleSound>();
        manager.objects.Add(car);
        manager.cameras.Add(cam);

        rig.Step();

        Assert.Equal(volume >= 0f, source.Enabled);
        if (volume >= 0f)
        {
            Assert.Equal(volume, source.Volume, 3);
        }
    }
}
