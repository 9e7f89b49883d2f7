/*
 * At start, hides the body of every spawn record, then draws one record by weight and shows its
 * body again. The pick is kept in Chosen and its renderer handed to dGO; a child record also
 * shrinks this transform and sets the speed of the navigation agent, if there is one.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Career;
using Kerbside.Platform.Navigation;

namespace Kerbside.Game.OpenWorld;

/// <summary>Gives a pedestrian one of its bodies at random, by weight; children are smaller and quicker.</summary>
public sealed class LowpolyCharacterAIMeshAssigner : Behaviour
{
    public const float ChildScale = 0.6f;
    public const float ChildSpeed = 3f;

    public List<Spawn> spawns = new();
    public DestroyGameObject? dGO;

    /// <summary>The record taken at start; null until then, or when every weight is 0.</summary>
    public Spawn? Chosen { get; private set; }

    protected override void OnStarted()
    {
        var total = 0;
        foreach (var s in spawns)
        {
            if (s.skinMeshRenderer != null)
            {
                s.skinMeshRenderer.Object.SetActive(false);
            }

            total += s.ProbabilityRange;
        }

        // The loop below lowers r by each weight it passes until r falls inside one. With weights
        // 2 and 3, r = 3 misses the first, becomes 1, and 1 < 3 picks the second. If every weight
        // is 0, nothing matches and the bodies stay hidden.
        var r = total > 0 ? Runtime.Random.Range(0, total) : 0;
        foreach (var s in spawns)
        {
            if (r < s.ProbabilityRange)
            {
                Chosen = s;
                s.skinMeshRenderer?.Object.SetActive(true);
                if (dGO != null)
                {
                    dGO.myBody = s.skinMeshRenderer;
                }

                if (s.isChild)
                {
                    Transform.LocalScale = new Vector3(ChildScale);
                    if (GetComponent<NavAgent>() is { } agent)
                    {
                        agent.speed = ChildSpeed;
                    }
                }

                return;
            }

            r -= s.ProbabilityRange;
        }

        Log.Warning("Failed to Enable random Skin Mesh.");
    }
}
