using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// Marker planes that fade in, rise a little and fade out, over and over; each cycle starts where
/// the last ended, so a plane climbs by <see cref="moveAmount"/> a cycle. The planes run side by
/// side; each steps through its cycle on the frame clock, one phase after the other.
/// </summary>
public sealed class PlaneAnimation : Behaviour
{
    public SceneObject?[] planes = Array.Empty<SceneObject?>();
    public float fadeDuration = 0.5f;
    public float moveAmount = 0.2f;
    public float moveSpeed = 1.5f;
    public List<Material?> planeMaterials = new();

    // Per plane: phase 0 fade in, 1 rise, 2 fade out; the phase's clock; where the rise began.
    private int[] _phase = Array.Empty<int>();
    private float[] _clock = Array.Empty<float>();
    private Vector3[] _from = Array.Empty<Vector3>();
    private Color[] _start = Array.Empty<Color>();
    private bool _running;

    protected override void OnStarted()
    {
        planeMaterials.Clear();
        _phase = new int[planes.Length];
        _clock = new float[planes.Length];
        _from = new Vector3[planes.Length];
        _start = new Color[planes.Length];
        for (var i = 0; i < planes.Length; i++)
        {
            var plane = planes[i];
            if (!plane.Exists() || plane!.GetComponent<MeshRenderer>() is not { Material: { } shared } renderer)
            {
                planeMaterials.Add(null);
                continue;
            }

            var own = shared.Clone();
            renderer.Material = own;
            planeMaterials.Add(own);
            _start[i] = own.Color;
        }

        _running = true;
    }

    protected override void OnFrame()
    {
        if (!_running)
        {
            return;
        }

        var dt = Clock.DeltaTime;
        for (var i = 0; i < planes.Length; i++)
        {
            if (planeMaterials[i] is { } material && planes[i].Exists())
            {
                Advance(i, planes[i]!, material, dt);
            }
        }
    }

    private void Advance(int i, SceneObject plane, Material material, float dt)
    {
        _clock[i] += _phase[i] == 1 ? dt * moveSpeed : dt;
        switch (_phase[i])
        {
            case 0:
            case 2:
                var k = fadeDuration > 0f ? Math.Clamp(_clock[i] / fadeDuration, 0f, 1f) : 1f;
                var (from, to) = _phase[i] == 0 ? (0f, 1f) : (1f, 0f);
                material.Color = _start[i] with { A = from + ((to - from) * k) };
                if (_clock[i] >= fadeDuration)
                {
                    Next(i, plane, material);
                }

                break;
            default:
                plane.Transform.Position = Vector3.Lerp(_from[i], _from[i] + new Vector3(0, moveAmount, 0), Math.Min(_clock[i], 1f));
                if (_clock[i] >= 1f)
                {
                    Next(i, plane, material);
                }

                break;
        }
    }

    private void Next(int i, SceneObject plane, Material material)
    {
        _phase[i] = (_phase[i] + 1) % 3;
        _clock[i] = 0f;
        _start[i] = material.Color;
        _from[i] = plane.Transform.Position;
    }
}
