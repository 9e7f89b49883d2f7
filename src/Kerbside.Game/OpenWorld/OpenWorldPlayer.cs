using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Platform.Character;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// Builds the open world's on-foot player: the character with its motor, walking controls,
/// boarding, car calling and respawn; its orbit camera with one model per character; the touch
/// joystick, the call-car button and panel, the shared enter and exit buttons (Enter presses
/// them) and the fade overlay on <c>canvas</c>; and on every car its boarding point, exit point,
/// driver's seat, <see cref="CarEnterExit"/> and <see cref="SaveCarPosition"/>.
/// </summary>
public static class OpenWorldPlayer
{
    public const int PlayerLayer = 6;

    /// <summary>How many looks the default model list holds (one per character the shop sells).</summary>
    public const int DefaultCharacterCount = 6;

    /// <summary>
    /// Creates the player at <paramref name="at"/> facing <paramref name="yaw"/> degrees.
    /// <paramref name="cars"/> are in roster order (each car's <see cref="CarEnterExit.uniqueIndex"/>
    /// is its place in the list). <paramref name="model"/> builds the look of character index i
    /// (default <see cref="CapsuleMan.Build"/>), for <paramref name="characterCount"/> indices.
    /// Call it inside the scene build (or <see cref="Runtime.Spawn{T}"/>).
    /// </summary>
    public static OpenWorldPlayerParts Build(Runtime rt, SceneObject canvas, Vector3 at, float yaw, IReadOnlyList<VehicleController> cars, Func<Runtime, int, SceneObject>? model = null, int characterCount = DefaultCharacterCount)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(cars);
        model ??= CapsuleMan.Build;
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));

        // The character: a kinematic capsule (feet at its origin), lifted a hair so it starts clear of the ground.
        var character = rt.CreateObject("ThirdPerson");
        character.Tag = "Player";
        character.Layer = PlayerLayer;
        character.Transform.SetPositionAndRotation(at + new Vector3(0f, 0.02f, 0f), facing);
        var body = character.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var motor = character.AddComponent<CharacterMotor>();
        var capsule = character.AddComponent<CapsuleCollider>();
        capsule.Radius = motor.radius;
        capsule.Height = motor.height;
        capsule.Center = new Vector3(0f, motor.height * 0.5f, 0f);

        // The stations' "ThirdPerson" sensor rides on its own kinematic body, so its trigger
        // events stay its own and the character does not hear each boarding point twice.
        var sensor = rt.CreateObject("ThirdPersonSensor", character);
        sensor.Tag = "ThirdPerson";
        sensor.Layer = PlayerLayer;
        var sensorBody = sensor.AddComponent<RigidBody>();
        sensorBody.IsKinematic = true;
        sensorBody.UseGravity = false;
        var sensorCapsule = sensor.AddComponent<CapsuleCollider>();
        sensorCapsule.IsTrigger = true;
        sensorCapsule.Radius = motor.radius;
        sensorCapsule.Height = motor.height;
        sensorCapsule.Center = capsule.Center;

        var controller = character.AddComponent<ThirdPersonController>();
        var components = character.AddComponent<PlayerComponents>();

        var looks = new List<SceneObject>(characterCount);
        for (var i = 0; i < characterCount; i++)
        {
            var look = model(rt, i);
            look.Transform.SetParent(character.Transform, keepWorldPose: false);
            look.SetActive(i == 0);
            looks.Add(look);
        }

        var camObject = rt.CreateObject("PlayerCamera");
        var camera = camObject.AddComponent<Camera>();
        camera.FarClip = 1000f;
        var orbit = camObject.AddComponent<OrbitCamera>();
        orbit.target = character.Transform;
        orbit.models = looks;
        orbit.modelIndexKey = PrefKeys.SelectedCharacterPlayer;
        orbit.yaw = yaw;
        controller.orbit = orbit;

        // On-foot touch controls.
        var controls = UiKit.Group(canvas, "PlayerControls");
        var pad = UiKit.HoldButton(controls, "Joystick", "", UiAnchor.BottomLeft, new Vector2(230, -230), new Vector2(300, 300), UiTheme.Panel.WithAlpha(0.45f));
        var knob = UiKit.Image(pad.Object, "Knob", UiAnchor.Center, Vector2.Zero, new Vector2(120, 120), UiTheme.Text.WithAlpha(0.7f), corner: 60f);
        knob.RaycastTarget = false;
        var joystick = pad.Object.AddComponent<TouchJoystick>();
        joystick.knob = UiRect.Of(knob.Object);
        controller.joystick = joystick;

        var caller = character.AddComponent<PlayerCarCaller>();
        var call = UiKit.Button(controls, "CallCar", "Call car", UiAnchor.BottomRight, new Vector2(-200, -420), new Vector2(300, 100), UiTheme.Primary, onClick: caller.OnCallCarButtonPressed);
        var panel = UiKit.Modal(controls, "CarSelection", "Call a car", new Vector2(900, 260 + (cars.Count * 110)));
        var list = panel.FindChild("Panel")!;
        var locks = panel.AddComponent<CallCarLocks>();
        for (var i = 0; i < cars.Count; i++)
        {
            var index = i;
            var name = OpenWorldRoster.DisplayName(cars[i], i);
            locks.cars.Add((UiKit.Button(list, $"Car{i}", name, UiAnchor.TopCenter, new Vector2(0, 150 + (i * 110)), new Vector2(600, 90), onClick: () => caller.OnCarSelected(index)), name));
        }

        UiKit.Button(list, "Close", "Close", UiAnchor.BottomCenter, new Vector2(0, -40), new Vector2(300, 80), UiTheme.Muted, onClick: () =>
        {
            panel.SetActive(false);
            call.Object.SetActive(true);
        });
        var warning = UiKit.Label(controls, "Warning", "", UiAnchor.TopCenter, new Vector2(0, 200), new Vector2(1400, 90), 48f, UiTheme.Bad, bold: true);
        warning.Object.SetActive(false);
        caller.callCarButton = call.Object;
        caller.carSelectionPanel = panel;
        caller.warningText = warning;
        caller.obstacleLayer = 1 << VehicleController.CarLayer;
        foreach (var car in cars)
        {
            caller.vehicles.Add(car.Object);
        }

        // Shared door buttons: outside the on-foot controls, since the exit button stays up in the car.
        var doorButtons = UiKit.Group(canvas, "CarButtons");
        var doors = new List<CarEnterExit>(cars.Count);
        var enter = UiKit.Button(doorButtons, "EnterCar", "Enter", UiAnchor.MiddleRight, new Vector2(-180, -90), new Vector2(260, 110), UiTheme.Good, onClick: () => Door(doors, entering: true)?.EnterCar());
        // Low enough to stay clear of the phone button, which moves down under the banners.
        var exit = UiKit.Button(doorButtons, "ExitCar", "Exit", UiAnchor.TopRight, new Vector2(-180, 330), new Vector2(260, 110), UiTheme.Bad, onClick: () => Door(doors, entering: false)?.ExitCar());
        enter.Object.SetActive(false);
        exit.Object.SetActive(false);
        var key = doorButtons.AddComponent<CarDoorKey>();
        key.enterButton = enter;
        key.exitButton = exit;

        var fadeImage = UiKit.Backdrop(canvas, "Fade", new Color(0f, 0f, 0f, 0.85f));
        fadeImage.Object.AddComponent<Fade>();
        fadeImage.Object.SetActive(false);

        var respawn = character.AddComponent<PlayerZoneRespawn>();
        respawn.player = character;
        respawn.fade = fadeImage.Object;

        for (var i = 0; i < cars.Count; i++)
        {
            doors.Add(Fit(rt, cars[i], i, character, enter.Object, exit.Object));
        }

        var restore = rt.CreateObject("PlayerRestore").AddComponent<RestoreCarPosition>();
        restore.ThirdPerson = character;
        restore.Player.Add(character);
        restore.Exit = exit.Object;

        rt.Physics().IgnoreCollision(capsule, sensorCapsule);
        return new OpenWorldPlayerParts
        {
            Character = character,
            Sensor = sensor,
            Motor = motor,
            Controller = controller,
            Camera = orbit,
            Controls = controls,
            Joystick = joystick,
            EnterButton = enter,
            ExitButton = exit,
            Components = components,
            Caller = caller,
            Respawn = respawn,
            Fade = fadeImage.Object,
            Restore = restore,
            Doors = doors,
        };
    }

    /// <summary>The car the enter button boards (the one last reached) or the exit button leaves (the one driven).</summary>
    private static CarEnterExit? Door(List<CarEnterExit> doors, bool entering)
    {
        var reached = PlayerComponents.instance?.haveToEnterValue ?? -1;
        foreach (var d in doors)
        {
            if (d.Exists() && (entering ? d.uniqueIndex == reached && !d.isPlayerInCar : d.isPlayerInCar))
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>Gives a car its boarding trigger and exit point on the driver's (left) side, a seat, and the door and save components.</summary>
    private static CarEnterExit Fit(Runtime rt, VehicleController car, int index, SceneObject character, SceneObject enter, SceneObject exit)
    {
        var o = car.Object;
        var door = o.GetComponentInChildren<CarEnterExit>(includeInactive: true);
        if (door == null)
        {
            var enterPoint = rt.CreateObject("EnterPoint", o);
            enterPoint.Tag = PlayerComponents.EnterVehicleTag;
            enterPoint.Transform.LocalPosition = new Vector3(-1.7f, 0.9f, 0.2f);
            var zone = enterPoint.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Size = new Vector3(1.6f, 1.8f, 2.4f);
            var marker = rt.CreateObject("Marker", enterPoint);
            marker.Transform.LocalPosition = new Vector3(0f, -0.88f, 0f);
            var ring = marker.AddComponent<MeshRenderer>();
            ring.Mesh = MeshBuilder.Cylinder(0.6f, 0.03f, 16);
            ring.Material = new Material(new Color(0.2f, 0.9f, 0.4f, 0.55f)) { Unlit = true };
            ring.CastShadows = false;

            var exitPoint = rt.CreateObject("ExitPoint", o);
            exitPoint.Transform.LocalPosition = new Vector3(-1.7f, 0.05f, 0.2f);
            exitPoint.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);

            var seat = rt.CreateObject(RestoreCarPosition.DriverSeatName, o);
            seat.Transform.LocalPosition = new Vector3(-0.4f, 0.6f, 0.1f);

            door = o.AddComponent<CarEnterExit>();
            door.uniqueIndex = index;
            door.enterPoint = enterPoint;
            door.exitPoint = exitPoint.Transform;
        }

        door.player = character.Transform;
        door.enterBtn = enter;
        door.exitBtn = exit;
        if (o.GetComponent<SaveCarPosition>() == null)
        {
            o.AddComponent<SaveCarPosition>();
        }

        return door;
    }
}
