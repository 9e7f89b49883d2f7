namespace Kerbside.Engine.Core;

/// <summary>A component threw; the test host surfaces it instead of logging past it.</summary>
public sealed class ComponentException : Exception
{
    public ComponentException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
