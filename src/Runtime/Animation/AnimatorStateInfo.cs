namespace Wildpath.Runtime.Animation;

/// <summary>
/// What a layer is playing: the state's name, its length in seconds (the clip's length over the
/// state's speed), and how far it has played (1 = once through; it keeps growing for a looping state
/// and past the end of a clip that plays once).
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float Length, float NormalizedTime, bool Loop, float Speed)
{
    public static AnimatorStateInfo None => new("", 0f, 0f, false, 0f);

    public bool IsName(string name) => Name == name;
}
