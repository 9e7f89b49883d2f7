/*
 * Adds speed times frame time to a running offset and writes it to the material after each frame.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.OpenWorld;

/// <summary>Scrolls the main texture of its renderer's first material.</summary>
public sealed class Animationtexture : Behaviour
{
    public Vector2 Animationspeed = new(-0.5f, 0f);
    public Vector2 uvOffset;

    private MeshRenderer? _renderer;

    protected override void OnAfterFrame()
    {
        uvOffset += Animationspeed * Clock.DeltaTime;
        _renderer ??= GetComponent<MeshRenderer>();
        // The offset has already advanced, so a renderer that was disabled resumes further along,
        // not where it stopped.
        if (_renderer is { Enabled: true, Material: { } material })
        {
            material.TextureOffset = uvOffset;
        }
    }
}
