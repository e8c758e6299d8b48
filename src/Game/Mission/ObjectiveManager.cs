using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission;

/// <summary>A level's objectives, in the order they must be completed.</summary>
public class ObjectiveManager : Component
{
    public const string NotFound = "No Objective Found";

    public Objectives[] objectives = Array.Empty<Objectives>();

    public string getObjectiveName(int ObjectiveValue)
    {
        Objectives? o = Find(ObjectiveValue);
        if (o == null || string.IsNullOrEmpty(o.ObjectiveName))
        {
            Log(NotFound);
            return "";
        }
        return o.ObjectiveName;
    }

    public string getObjectiveDescription(int ObjectiveValue)
    {
        Objectives? o = Find(ObjectiveValue);
        if (o == null || string.IsNullOrEmpty(o.ObjectiveDescription))
        {
            Log(NotFound);
            return "";
        }
        return o.ObjectiveDescription;
    }

    public float getObjectiveTime(int ObjectiveValue)
    {
        Objectives? o = Find(ObjectiveValue);
        if (o == null || !(o.ObjectiveTime > 0f))
        {
            Log(NotFound);
            return 0f;
        }
        return o.ObjectiveTime;
    }

    public int getObjectivesCount() => objectives.Length;

    /// <summary>Rewrites an existing entry; the index must be inside the list.</summary>
    public void setObjective(int ObjectiveValue, string Name, string Descrition, float time)
    {
        Objectives o = objectives[ObjectiveValue];
        o.ObjectiveName = Name;
        o.ObjectiveDescription = Descrition;
        o.ObjectiveTime = time;
    }

    // A negative index is the caller's mistake and fails like any array access.
    private Objectives? Find(int index)
    {
        if (index >= objectives.Length)
        {
            return null;
        }
        return objectives[index];
    }
}
