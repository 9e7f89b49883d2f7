using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Mathematics;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;

namespace Kerbside.Platform.Character;

/// <summary>
/// The on-foot camera: it orbits behind the character it follows at <see cref="distance"/>,
/// turned by dragging the mouse anywhere off the on-screen controls or by the arrow keys, and
/// pulled in front of walls that would come between it and the character.
/// <para>
/// It also picks the character's look: each time it is enabled, and again when it starts, it reads
/// the int under <see cref="modelIndexKey"/> from the store, shows the model at that index of
/// <see cref="models"/> (hiding the others) and follows that model. An index beyond the list
/// leaves the models as they are.
/// </para>
/// </summary>
public sealed class OrbitCamera : Behaviour
{
    private Vector2 _lastPointer;
    private bool _dragging;

    /// <summary>What the camera looks at when no model is picked.</summary>
    public Transform? target;

    /// <summary>The character's looks, by the index the store names.</summary>
    public List<SceneObject> models = new();

    /// <summary>Store key of the chosen model's index; empty reads no key.</summary>
    public string modelIndexKey = "";

    public float distance = 4.5f;

    /// <summary>Height of the point looked at above the target's origin.</summary>
    public float lookHeight = 1.5f;

    public float yaw;

    public float pitch = 15f;

    public float minPitch = -20f;

    public float maxPitch = 65f;

    /// <summary>Degrees per pixel of mouse drag.</summary>
    public float dragSensitivity = 0.25f;

    /// <summary>Degrees per second while an arrow key is held.</summary>
    public float keyTurnSpeed = 120f;

    /// <summary>Layers that block the camera's view of the character.</summary>
    public int obstructionMask = ~((1 << 6) | (1 << 13));

    /// <summary>The model followed now (from <see cref="models"/>), or null.</summary>
    public SceneObject? CurrentModel { get; private set; }

    /// <summary>Horizontal direction the camera looks along: forward for the character's controls.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f)));

    public Vector3 Right => Vector3.Cross(Vector3.UnitY, Forward);

    protected override void OnEnabled()
    {
        PickModel();
        _dragging = false;
    }

    protected override void OnStarted()
    {
        PickModel();
        Place();
    }

    /// <summary>Shows the model the store names and follows it.</summary>
    public void PickModel()
    {
        if (models.Count == 0)
        {
            return;
        }

        var index = modelIndexKey.Length > 0 ? Runtime.Prefs.GetInt(modelIndexKey) : 0;
        if (index < 0 || index >= models.Count)
        {
            return;
        }

        for (var i = 0; i < models.Count; i++)
        {
            models[i].SetActiveIfSet(i == index);
        }

        CurrentModel = models[index];
        target = CurrentModel.Transform;
    }

    protected override void OnAfterFrame()
    {
        Turn(Clock.UnscaledDeltaTime);
        Place();
    }

    private void Turn(float dt)
    {
        var input = Runtime.Input;
        if (input.GetKey(Key.Left))
        {
            yaw -= keyTurnSpeed * dt;
        }

        if (input.GetKey(Key.Right))
        {
            yaw += keyTurnSpeed * dt;
        }

        if (input.GetKey(Key.Up))
        {
            pitch += keyTurnSpeed * 0.5f * dt;
        }

        if (input.GetKey(Key.Down))
        {
            pitch -= keyTurnSpeed * 0.5f * dt;
        }

        // A drag turns the camera only when it began off the on-screen controls.
        var pointer = input.PointerPosition;
        if (input.PointerPressed)
        {
            _dragging = Runtime.GetSystem<UiSystem>() is not { } ui || !ui.IsPointerOverUi;
        }
        else if (!input.PointerHeld)
        {
            _dragging = false;
        }

        if (_dragging && !input.PointerPressed)
        {
            var delta = pointer - _lastPointer;
            yaw += delta.X * dragSensitivity;
            pitch += delta.Y * dragSensitivity;
        }

        _lastPointer = pointer;
        yaw = MathUtil.Wrap360(yaw);
        pitch = Math.Clamp(pitch, minPitch, maxPitch);
    }

    private void Place()
    {
        if (!target.Exists())
        {
            return;
        }

        var focus = target!.Position + new Vector3(0f, lookHeight, 0f);
        var rotation = MathUtil.Euler(pitch, yaw, 0f);
        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        var reach = distance;
        if (this.Physics().Raycast(focus, back, distance, out var hit, obstructionMask))
        {
            reach = MathF.Max(0.3f, hit.Distance - 0.2f);
        }

        Transform.SetPositionAndRotation(focus + (back * reach), rotation);
    }
}
