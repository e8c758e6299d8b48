namespace Wildpath.Game.Mission;

/// <summary>One objective of a level, in the order the level asks for them.</summary>
[Serializable]
public class Objectives
{
    /// <summary>Completion reports must carry exactly this name.</summary>
    public string ObjectiveName = "";
    public string ObjectiveDescription = "";
    /// <summary>Seconds allowed; counts as set only when above 0.</summary>
    public float ObjectiveTime;
}
