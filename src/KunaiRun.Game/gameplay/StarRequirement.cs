namespace KunaiRun.Game;

/// <summary>The kinds of mission a level can carry.</summary>
public enum RequirementTypes
{
    none = 0,
    enemyDeathCount = 1,
    totalTime = 2,
    totalDiamond = 3,
    dontDie = 4,
    levelComplete = 5,
}

/// <summary>One mission of a level, set by the level designers.</summary>
[Serializable]
public class StarRequirement
{
    public RequirementTypes requirementType;
    public int minDeathCount;
    public int minDiamond;
    public float minTime;

    public RequirementTypes GetRequirementType => requirementType;
    public int GetMinDeathCount => minDeathCount;
    public int GetMinCoin => minDiamond;
    public float GetMinTime => minTime;
}
