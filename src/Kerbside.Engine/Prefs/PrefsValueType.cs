namespace Kerbside.Engine.Prefs;

/// <summary>The three kinds of value a prefs key can hold.</summary>
public enum PrefsValueType : byte
{
    Int,
    Float,
    String,
}
