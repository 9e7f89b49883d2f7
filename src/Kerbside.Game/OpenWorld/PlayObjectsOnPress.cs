/*
 * Listens to the pointer events of the UI element it sits on and switches a list of objects on at
 * press and off at release. Both events go through Toggle, so the objects share one state.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.OpenWorld;

/// <summary>Shows its objects while its UI element is held down.</summary>
public sealed class PlayObjectsOnPress : Behaviour
{
    public SceneObject?[] objectsToToggle = Array.Empty<SceneObject?>();

    protected override void OnCreated()
    {
        // The handler is looked up only once, at creation, so it must already be on the object;
        // without one nothing is hooked up.
        if (GetComponent<UiPointerHandler>() is { } handler)
        {
            handler.PointerDown.AddListener(OnPointerDown);
            handler.PointerUp.AddListener(OnPointerUp);
        }
    }

    public void OnPointerDown() => Toggle(true);

    public void OnPointerUp() => Toggle(false);

    private void Toggle(bool on)
    {
        foreach (var o in objectsToToggle)
        {
            // Empty slots in the list are allowed.
            o.SetActiveIfSet(on);
        }
    }
}
