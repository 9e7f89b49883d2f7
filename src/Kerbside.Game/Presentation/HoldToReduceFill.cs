using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Presentation;

/// <summary>
/// The nitro gauge on the nitro button: drains at <see cref="fillSpeed"/> per second while the
/// button is held and shows the effect objects and the blur; once empty it offers
/// <see cref="targetButton"/> (the rewarded refill) and hides the effects, the blur staying until
/// the button is let go. It listens to the <see cref="UiPointerHandler"/> on its own object.
/// An empty gauge does not stop the boost itself.
/// </summary>
public sealed class HoldToReduceFill : Behaviour
{
    public UiImage? fillImage;
    public SceneObject? targetButton;
    public float fillSpeed = 0.5f;
    public List<SceneObject?> objectsToToggle = new();
    public bool isHolding;
    public SceneObject? blurshader;

    // Frame times summed in float can leave a crumb above zero after exactly the full hold time;
    // counting it as empty keeps a full gauge at its 2 s rather than 2 s and a frame.
    private const float EmptyBelow = 1e-4f;

    private UiPointerHandler? _handler;

    protected override void OnCreated()
    {
        _handler = GetComponent<UiPointerHandler>();
        if (_handler != null)
        {
            _handler.PointerDown.AddListener(OnPointerDown);
            _handler.PointerUp.AddListener(OnPointerUp);
        }
    }

    protected override void OnDestroyed()
    {
        if (_handler != null)
        {
            _handler.PointerDown.RemoveListener(OnPointerDown);
            _handler.PointerUp.RemoveListener(OnPointerUp);
        }
    }

    public void OnPointerDown()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        isHolding = true;
        blurshader.SetActiveIfSet(true);
        ToggleObjects(true);

        // An already empty gauge goes straight to the refill offer, so the effects do not flash for a frame.
        if (fillImage.Exists() && fillImage!.FillAmount <= 0f)
        {
            Empty();
        }
    }

    public void OnPointerUp()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        isHolding = false;
        blurshader.SetActiveIfSet(false);
        ToggleObjects(false);
    }

    protected override void OnFrame()
    {
        if (!isHolding || !fillImage.Exists())
        {
            return;
        }

        var fill = fillImage!.FillAmount - (fillSpeed * Clock.FrameDeltaTime);
        if (fill <= EmptyBelow)
        {
            Empty();
        }
        else
        {
            fillImage.FillAmount = fill;
        }
    }

    private void Empty()
    {
        fillImage!.FillAmount = 0f;
        targetButton.SetActiveIfSet(true);
        isHolding = false;
        ToggleObjects(false);
    }

    private void ToggleObjects(bool active)
    {
        foreach (var o in objectsToToggle)
        {
            o.SetActiveIfSet(active);
        }
    }
}
