using KunaiRun.Game.Tests.Enemies;

namespace KunaiRun.Game.Tests.Pickups;

/// <summary>The column of diamonds (the pickup-column prefab) with the real ninja standing in its way.</summary>
public sealed class PickupColumnTests : IDisposable
{
    private readonly EnemyArena a = new(ninjaX: -10f);

    public void Dispose() => a.Dispose();

    private static List<float> Heights(GameObject column) =>
        column.GetComponentsInChildren<Rigidbody2D>().Select(b => b.Transform.Position.Y).Order().ToList();

    [Fact]
    public void ItRisesWithoutEndKeepingItsSpacingAndATakenDiamondComesRoundToBeTakenAgain()
    {
        var column = a.Place("pickup-column", new Vector2(5f, 0f));
        a.Step(2);
        var group = column.GetComponent<PickupsGroup>()!;
        var start = Heights(column);
        Assert.Equal(5, start.Count);

        // Three turns of the column with nobody near: it rises and wraps, and keeps its five diamonds
        // 1.2 apart between its edges.
        a.StepSeconds(3 * 6f / group.speed);
        var later = Heights(column);
        Assert.NotEqual(start, later);
        Assert.All(later.Zip(later.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 1.15f, 1.25f));
        Assert.All(later, y => Assert.InRange(y, group.bottomEdge!.Transform.Position.Y - 1.3f, group.topEdge!.Transform.Position.Y));
        Assert.Equal(0, a.Manager.CollectedDiamond);

        // The ninja stands in the column's foot: each diamond that rises into it is taken, hides, and shows
        // again as it comes round at the bottom, so every turn takes the five again (the first turn also
        // takes the ones the ninja was put onto).
        a.PutNinja(new Vector2(5f, 0f));
        a.StepSeconds(6f / group.speed);
        var firstTurn = a.Manager.CollectedDiamond;
        Assert.InRange(firstTurn, 5, 7);
        Assert.Contains(column.GetComponentsInChildren<Coin>(includeInactive: true), c => !c.GameObject.ActiveInHierarchy);
        a.StepSeconds(6f / group.speed);
        Assert.InRange(a.Manager.CollectedDiamond - firstTurn, 4, 6);
    }
}
