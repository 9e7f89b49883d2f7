/*
 * Keeps the index of the shown car so that a later swap knows which car to hide and whose place to
 * take. SetCurrentPlayerCar must find a car in the list first; until then SwapToCar returns
 * without doing anything.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Game.OpenWorld;

/// <summary>Shows one car of a set at a time and swaps another one into its place.</summary>
public sealed class CarSwitcher : Behaviour
{
    public List<SceneObject?> cars = new();

    /// <summary>Index of the shown car; -1 before any is set.</summary>
    public int currentPlayerIndex = -1;

    public void SetCurrentPlayerCar(SceneObject selectedCar)
    {
        for (var i = 0; i < cars.Count; i++)
        {
            if (cars[i] == selectedCar)
            {
                cars[i].SetActiveIfSet(true);
                currentPlayerIndex = i;
            }
            else
            {
                cars[i].SetActiveIfSet(false);
            }
        }

        Log.Message("Player Car Set: " + selectedCar.Name);
    }

    public void SwapToCar(int newIndex)
    {
        if (newIndex == currentPlayerIndex || currentPlayerIndex == -1 || newIndex < 0 || newIndex >= cars.Count)
        {
            return;
        }

        var current = cars[currentPlayerIndex];
        var next = cars[newIndex];
        if (!current.Exists() || !next.Exists())
        {
            return;
        }

        // The old position is saved before it is overwritten. With car 0 at A and car 2 at B,
        // SwapToCar(2) shows car 2 at A and leaves car 0 hidden at B; rotations stay as they were.
        var at = current!.Transform.Position;
        current.Transform.Position = next!.Transform.Position;
        next.Transform.Position = at;
        current.SetActive(false);
        next.SetActive(true);
        currentPlayerIndex = newIndex;
        Log.Message("Swapped to car: " + next.Name);
    }
}
