namespace Kerbside.Platform.Services;

/// <summary>A stand-in service that does its asynchronous work in small steps on the game thread.</summary>
public interface IServiceTick
{
    /// <summary>Called once a frame with the runtime's unscaled clock, in seconds.</summary>
    void Tick(double unscaledNow);
}
