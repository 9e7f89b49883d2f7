/*
 * Finds the volume's depth-of-field setting at start and switches it off, then FocusOnCar turns it
 * on for a given car.
 */
using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Game.OpenWorld;

/// <summary>Focuses the camera's depth of field on a car; off until asked.</summary>
public sealed class CameraFocus : Behaviour
{
    public PostProcessVolume? postProcessVolume;
    public DepthOfField? depthOfField;

    protected override void OnStarted()
    {
        if (postProcessVolume?.depthOfField is { } dof)
        {
            depthOfField = dof;
            dof.active = false;
        }
    }

    public void FocusOnCar(Transform car)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (depthOfField == null)
        {
            return;
        }

        depthOfField.active = true;
        // Measured once per call from this object's position; if the car or camera moves, call
        // again to refocus.
        depthOfField.focusDistance = Vector3.Distance(Transform.Position, car.Position);
        depthOfField.aperture = 2.8f;
        depthOfField.focalLength = 50f;
    }
}
