using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Mathematics;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Presentation;

/// <summary>
/// The nitro: while it is on, every assigned car may go 260 and the chase camera eases back by
/// 2 m; letting go leaves the cars at 220 (the boost's cruising figure, not their old top speed)
/// and eases the camera back in. The on-screen button binds <see cref="Nitro_PointerDown"/> and
/// <see cref="Nitro_PointerUp"/>; with the keyboard scheme, F does the same.
/// <para>
/// <see cref="nosValue"/> is a nitro amount that ends a boost when it runs out, but nothing draws
/// it down: the gauge the player sees is <see cref="HoldToReduceFill"/>, which only offers the
/// refill and never stops the boost.
/// </para>
/// </summary>
public sealed class NitroCameraEffect : Behaviour
{
    public const float NitroSpeed = 260f;
    public const float ReleasedSpeed = 220f;

    /// <summary>Current-speed figure when the nitro amount runs out (the top speed stays at 220).</summary>
    public const float EmptySpeed = 200f;

    public const float ExtraDistance = 2f;

    /// <summary>Share per second of the remaining distance the camera covers.</summary>
    public const float CameraEase = 4.5f;

    private static readonly GameStatic<NitroCameraEffect> _instance = new();

    /// <summary>The most recently created one.</summary>
    public static NitroCameraEffect? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    public VehicleCamera? MainCam;
    public float orignalDistance;
    public float tempDistance;
    public bool isNitro;
    public bool isBrake;
    public bool isNitroComplete;

    /// <summary>The accelerator the nitro and the pedal button hold and let go.</summary>
    public VehicleTouchButton? gas;

    public VehicleController? myPlayer;
    public VehicleController? myPlayer2;
    public VehicleController? myPlayer3;
    public VehicleController? myPlayer4;
    public VehicleController? myPlayer5;
    public float nosValue;

    protected override void OnCreated() => Instance = this;

    protected override void OnStarted()
    {
        nosValue = 1f;
        isBrake = true;
        isNitroComplete = true;
        orignalDistance = MainCam.Exists() ? MainCam!.TPSDistance : 0f;
        tempDistance = orignalDistance + ExtraDistance;
    }

    public void Nitro_PointerDown()
    {
        if (gas.Exists())
        {
            gas!.Press();
        }

        NitroOn();
    }

    public void Nitro_PointerUp()
    {
        if (gas.Exists())
        {
            gas!.Release();
        }

        NitroOff();
    }

    /// <summary>Pedal button pressed: the accelerator lets go.</summary>
    public void Gas_PointerDown()
    {
        if (gas.Exists())
        {
            gas!.Release();
        }

        isBrake = true;
    }

    /// <summary>Pedal button released: the accelerator is held again.</summary>
    public void Gas_PointerUp()
    {
        if (gas.Exists())
        {
            gas!.Press();
        }

        isBrake = false;
    }

    protected override void OnFrame()
    {
        if (VehicleSettings.Instance.controllerType == ControllerType.Keyboard)
        {
            var input = Runtime.Input;
            if (input.Controls.Actions.Pressed(input, InputAction.Nitro))
            {
                NitroOn();
            }

            if (input.Controls.Actions.Released(input, InputAction.Nitro))
            {
                NitroOff();
            }
        }

        if (isNitro && nosValue <= 0f)
        {
            isNitro = false;
            isNitroComplete = true;
            SetSpeeds(EmptySpeed, ReleasedSpeed);
        }

        if (MainCam.Exists())
        {
            var target = isNitro ? tempDistance : orignalDistance;
            var t = MathUtil.Clamp01(Clock.FrameDeltaTime * CameraEase);
            MainCam!.TPSDistance += (target - MainCam.TPSDistance) * t;
        }
    }

    private void NitroOn()
    {
        isNitro = true;
        SetSpeeds(NitroSpeed, NitroSpeed);
    }

    private void NitroOff()
    {
        isNitro = false;
        SetSpeeds(ReleasedSpeed, ReleasedSpeed);
    }

    private void SetSpeeds(float current, float maximum)
    {
        Set(myPlayer, current, maximum);
        Set(myPlayer2, current, maximum);
        Set(myPlayer3, current, maximum);
        Set(myPlayer4, current, maximum);
        Set(myPlayer5, current, maximum);
    }

    private static void Set(VehicleController? car, float current, float maximum)
    {
        if (car.Exists())
        {
            car!.currentMaxSpeed = current;
            car.maxspeed = maximum;
        }
    }
}
