using System.Globalization;

namespace KunaiRun.Game;

/// <summary>
/// What a player reads for a mission. The level selection states the goal ("Collect 15", "Under 01 : 00",
/// "Defeat 3"); the missions panel at the end of a run the figure reached against it ("Collected 12 / 15",
/// "Defeated 2 / 3"). The two kinds without a number read the level data's own words.
/// </summary>
public static class MissionText
{
    public static string Goal(StarRequirement mission, bool turkish, string dontDieText, string finishText) => mission.requirementType switch
    {
        RequirementTypes.totalDiamond => turkish ? $"{Number(mission.minDiamond)} elmas topla" : $"Collect {Number(mission.minDiamond)}",
        RequirementTypes.enemyDeathCount => turkish ? $"{Number(mission.minDeathCount)} düşman yen" : $"Defeat {Number(mission.minDeathCount)}",
        _ => Common(mission, turkish, dontDieText, finishText),
    };

    public static string Result(StarRequirement mission, int diamonds, int kills, bool turkish, string dontDieText, string finishText) => mission.requirementType switch
    {
        RequirementTypes.totalDiamond => turkish ? $"{Of(diamonds, mission.minDiamond)} elmas" : $"Collected {Of(diamonds, mission.minDiamond)}",
        RequirementTypes.enemyDeathCount => turkish ? $"{Of(kills, mission.minDeathCount)} düşman" : $"Defeated {Of(kills, mission.minDeathCount)}",
        _ => Common(mission, turkish, dontDieText, finishText),
    };

    private static string Common(StarRequirement mission, bool turkish, string dontDieText, string finishText) => mission.requirementType switch
    {
        RequirementTypes.totalTime => turkish ? $"{GamePlayManager.AdjustTheTime(mission.minTime)} altında" : $"Under {GamePlayManager.AdjustTheTime(mission.minTime)}",
        RequirementTypes.dontDie => dontDieText,
        RequirementTypes.levelComplete => finishText,
        _ => "",
    };

    // "7 / 10": the count reached, then the goal
    private static string Of(int reached, int goal) => $"{Number(reached)} / {Number(goal)}";

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
