namespace Kerbside.Engine.Core;

/// <summary>An engine subsystem stepped by the runtime each frame (UI events, animation, particles).</summary>
public interface IRuntimeSystem
{
    /// <summary>After input is latched and starts have run, before the frame callbacks.</summary>
    void BeforeFrame();

    /// <summary>After the after-frame callbacks, before end-of-frame destroys.</summary>
    void AfterFrame();
}
