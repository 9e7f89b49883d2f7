using System.Collections;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// Marker planes that fade in, rise a little and fade out, over and over; each cycle starts where
/// the last ended, so a plane climbs by <see cref="moveAmount"/> a cycle.
/// </summary>
public sealed class PlaneAnimation : Behaviour
{
    public SceneObject?[] planes = Array.Empty<SceneObject?>();
    public float fadeDuration = 0.5f;
    public float moveAmount = 0.2f;
    public float moveSpeed = 1.5f;
    public List<Material?> planeMaterials = new();

    protected override void OnStarted()
    {
        planeMaterials.Clear();
        foreach (var plane in planes)
        {
            if (!plane.Exists() || plane!.GetComponent<MeshRenderer>() is not { Material: { } shared } renderer)
            {
                planeMaterials.Add(null);
                continue;
            }

            var own = shared.Clone();
            renderer.Material = own;
            planeMaterials.Add(own);
            StartSequence(Cycle(plane, own));
        }
    }

    private IEnumerator Cycle(SceneObject plane, Material material)
    {
        while (true)
        {
            foreach (var step in Fade(material, 0f, 1f))
            {
                yield return step;
            }

            var from = plane.Transform.Position;
            var to = from + new Vector3(0, moveAmount, 0);
            var k = 0f;
            while (k < 1f)
            {
                k += Clock.DeltaTime * moveSpeed;
                plane.Transform.Position = Vector3.Lerp(from, to, Math.Min(k, 1f));
                yield return null;
            }

            foreach (var step in Fade(material, 1f, 0f))
            {
                yield return step;
            }
        }
    }

    private IEnumerable<object?> Fade(Material material, float from, float to)
    {
        var start = material.Color;
        var elapsed = 0f;
        while (elapsed < fadeDuration)
        {
            elapsed += Clock.DeltaTime;
            var k = fadeDuration > 0f ? Math.Clamp(elapsed / fadeDuration, 0f, 1f) : 1f;
            material.Color = start with { A = from + ((to - from) * k) };
            yield return null;
        }

        material.Color = start with { A = to };
    }
}
