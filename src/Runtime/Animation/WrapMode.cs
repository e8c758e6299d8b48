namespace Wildpath.Runtime.Animation;

/// <summary>What a clip does past its end.</summary>
public enum WrapMode
{
    /// <summary>Use the clip's own setting (only meaningful on a legacy state).</summary>
    Default,

    /// <summary>Plays once; a legacy state stops at the end and the part returns to rest.</summary>
    Once,

    /// <summary>Starts again from the beginning.</summary>
    Loop,

    /// <summary>Plays forwards, then backwards, and again.</summary>
    PingPong,

    /// <summary>Plays once and holds its last pose while it stays playing.</summary>
    ClampForever,
}
