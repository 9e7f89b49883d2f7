using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Flow;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// On a car: touching a parking place (a trigger on the car layer) saves that place's pose under
/// this car's name, written to disk at once, so the next open world puts the car back there.
/// </summary>
public sealed class SaveCarPosition : Behaviour
{
    public int carLayer = 13;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Layer != carLayer)
        {
            return;
        }

        var prefs = Runtime.Prefs;
        var at = other.Transform.Position;
        var euler = other.Transform.EulerAngles;
        prefs.SetString(PrefKeys.SavedCarName, Name);
        prefs.SetFloat(PrefKeys.CarPosX, at.X);
        prefs.SetFloat(PrefKeys.CarPosY, at.Y);
        prefs.SetFloat(PrefKeys.CarPosZ, at.Z);
        prefs.SetFloat(PrefKeys.CarRotX, euler.X);
        prefs.SetFloat(PrefKeys.CarRotY, euler.Y);
        prefs.SetFloat(PrefKeys.CarRotZ, euler.Z);
        prefs.SetInt(PrefKeys.HasSavedCarPos, 1);
        prefs.Save();
    }
}
