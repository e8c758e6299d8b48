using System.Numerics;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Animation;

/// <summary>A tiny model (Body with Head and LegFL below it) and clips that move its parts in ways easy to read back.</summary>
internal static class AnimFixtures
{
    public static SceneObject Model(string name = "Model")
    {
        var root = new SceneObject(name);
        var body = new SceneObject("Body");
        body.SetParent(root);
        var head = new SceneObject("Head");
        head.SetParent(body);
        head.Transform.LocalPosition = new Vector3(0, 1, 1);
        var leg = new SceneObject("LegFL");
        leg.SetParent(body);
        return root;
    }

    /// <summary>A clip that holds each named part at local x = value for its whole length.</summary>
    public static AnimationClipData Hold(string name, float length, WrapMode wrap, params (string Part, float X)[] parts)
    {
        var clip = new AnimationClipData(name, length, wrap);
        foreach ((string part, float x) in parts)
        {
            clip.Track(part).Position = Vector3Curve.Constant(new Vector3(x, 0, 0));
        }
        return clip;
    }

    /// <summary>A clip moving a part's x from 0 to <paramref name="to"/> in a straight line over its length.</summary>
    public static AnimationClipData Ramp(string name, float length, string part, float to, WrapMode wrap = WrapMode.Once)
    {
        var clip = new AnimationClipData(name, length, wrap);
        clip.Track(part).Position = new Vector3Curve(Curve.Linear(0, 0, length, to), Curve.Constant(0, 0, 0), Curve.Constant(0, 0, 0));
        return clip;
    }

    public static float X(SceneObject root, string path) => root.FindChild(path)!.Transform.LocalPosition.X;
}
