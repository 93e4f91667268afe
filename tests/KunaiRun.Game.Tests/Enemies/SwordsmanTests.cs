namespace KunaiRun.Game.Tests.Enemies;

/// <summary>The sword fighter on its real prefab: patrol, sight, chase and its ends, the swing and its reset.</summary>
public sealed class SwordsmanTests : IDisposable
{
    private readonly EnemyArena a;

    public SwordsmanTests() => a = new EnemyArena();

    public void Dispose() => a.Dispose();

    private Swordsman Place(float x, Swordsman.StartDirection facing = Swordsman.StartDirection.Left, float patrolRange = 6f, float y = 0f)
    {
        var swordsman = a.Place("swordsman", new Vector2(x, y)).GetComponent<Swordsman>()!;
        swordsman.startDirection = facing;
        swordsman.patrolRange = patrolRange;
        a.Step(2);
        return swordsman;
    }

    private static Rigidbody2D Body(Swordsman s) => s.GetComponent<Rigidbody2D>()!;

    [Fact]
    public void PatrolsItsStretchAndTurnsInTheStepItReachesAnEnd()
    {
        a.PutNinja(new Vector2(-30f, 0f));
        var s = Place(0f, Swordsman.StartDirection.Right, patrolRange: 10f);
        Assert.Equal(-5f, s.LeftX);
        Assert.Equal(5f, s.RightX);
        float min = 0f, max = 0f;
        var turns = 0;
        var heading = s.TowardsRight;
        var end = a.Clock.FixedTime + 16f;
        while (a.Clock.FixedTime < end)
        {
            a.Step();
            var x = s.Transform.Position.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
            if (s.TowardsRight == heading) continue;
            heading = s.TowardsRight;
            turns++;
            // the heading flips at the right end in the same step that already walks left
            if (!heading) Assert.Equal(-2f, Body(s).Velocity.X, 3);
        }
        Assert.True(s.Patrolling);
        Assert.Equal(3, turns);
        Assert.True(max is >= 5f and <= 5.1f, $"walked to {max}");
        Assert.True(min is >= -5.1f and <= -5f, $"walked to {min}");
    }

    [Theory]
    [InlineData("open", 6f, true)]
    [InlineData("wall beyond", 6f, false)]
    [InlineData("wall between", 6f, false)]
    [InlineData("open", 8f, false)]
    public void SeesTheNinjaOverOpenGroundWithinItsView(string line, float distance, bool seen)
    {
        var s = Place(20f);
        a.PutNinja(new Vector2(20f - distance, 0f));
        if (line == "wall beyond") EnemyArena.Block(12.8f, 13.2f, 0f, 2f);
        if (line == "wall between") EnemyArena.Block(16.8f, 17.2f, 0f, 2f);
        // seen, it runs at the ninja at twice its walk (beyond its chase range the chase is given up in the
        // same step, and taken up again in the next while the ninja stays in view)
        var ran = false;
        var end = a.Clock.FixedTime + 0.2f;
        while (a.Clock.FixedTime < end)
        {
            a.Step();
            ran |= Body(s).Velocity.X < -3f;
        }
        Assert.Equal(seen, ran);
        if (!seen) Assert.True(s.Patrolling);
    }

    [Theory]
    [InlineData(false, 0f, true, 0.8f, 1f)]
    [InlineData(true, 0f, true, 2.2f, 2.5f)]
    [InlineData(false, 1.7f, false, 0f, 0f)]
    public void SwingsInReachOfAStandingOrMovingNinjaButNotAtOneAbove(bool moving, float ninjaHeight, bool swings, float from, float to)
    {
        var s = Place(ninjaHeight > 0f ? 4f : 6f);
        s.GetComponent<EnemyHealth>()!.health = 1000;
        if (ninjaHeight > 0f) EnemyArena.Block(-1f, 1f, ninjaHeight - 0.05f, ninjaHeight);
        a.PutNinja(new Vector2(0f, ninjaHeight));
        a.Step();
        // a ninja on a ledge above its head is out of its sight line: a shuriken from below turns the patrol on it
        if (ninjaHeight > 0f) a.Throw(new Vector2(1f, 0f));
        if (moving) a.Player.PlayerMoveStart();
        var chased = false;
        var chaseSpeed = 0f;
        var swingAt = float.NaN;
        var end = a.Clock.FixedTime + 2f;
        while (a.Clock.FixedTime < end && float.IsNaN(swingAt))
        {
            a.Step();
            chased |= s.ChasePlayer;
            if (s.ChasePlayer) chaseSpeed = MathF.Min(chaseSpeed, Body(s).Velocity.X);
            if (s.OnAttack) swingAt = MathF.Abs(s.Transform.Position.X - a.Player.Transform.Position.X);
        }
        Assert.True(chased, "no chase began");
        Assert.Equal(-4f, chaseSpeed, 2);
        Assert.Equal(swings, !float.IsNaN(swingAt));
        if (swings) Assert.InRange(swingAt, from, to);
    }

    [Theory]
    [InlineData("the ninja gets away")]
    [InlineData("a wall ahead")]
    [InlineData("the ground ends")]
    public void AChaseEndsAndThePatrolGoesOn(string end)
    {
        // a gap from 10 to 12 on the ninja's side of the swordsman's stretch of ground
        var gap = end == "the ground ends";
        var s = Place(gap ? 15.5f : 20f);
        if (gap) RemoveGround(10f, 12f);
        a.PutNinja(new Vector2(gap ? 9f : 14f, 0f));
        Assert.True(a.StepUntil(() => s.ChasePlayer, 1f), "no chase began");
        switch (end)
        {
            case "the ninja gets away":
                a.PutNinja(new Vector2(s.Transform.Position.X - 8f, 0f));
                break;
            case "a wall ahead":
                var x = s.Transform.Position.X;
                EnemyArena.Block(x - 0.95f, x - 0.7f, 0f, 2f);
                break;
        }
        Assert.True(a.StepUntil(() => s.Patrolling && !s.ChasePlayer, 2f), "the chase went on");
        if (gap) Assert.InRange(s.Transform.Position.X, 12f, 13.2f);
    }

    /// <summary>Cuts the arena's ground into two slabs around a gap, the way a pit in a level does.</summary>
    private static void RemoveGround(float from, float to)
    {
        foreach (var ground in EngineObject.FindObjectsOfType<BoxCollider2D>().Where(c => c.GameObject.Name.StartsWith("Ground -40", StringComparison.Ordinal)).ToList())
            EngineObject.DestroyImmediate(ground.GameObject);
        EnemyArena.Ground(-40f, from, 0f);
        EnemyArena.Ground(to, 80f, 0f);
    }

    [Fact]
    public void TheBladeKillsAStandingNinjaAndAgainInItsNextLife()
    {
        var s = Place(5f);
        var deaths = 0;
        a.Manager.PlayerDeathMessageToEnemies += () => deaths++;
        Assert.True(a.StepUntil(() => deaths == 1, 4f), "the blade never killed the ninja");
        Assert.True(s.Sword!.AlreadyHitPlayer);
        // back at its start and standing there, in the swordsman's patrol view, the ninja is cut down again
        Assert.True(a.StepUntil(() => !a.Player.PlayerDied && a.Player.Move, 10f), "the ninja never ran again");
        a.Player.IsCharacterMoving(false);
        Assert.True(a.StepUntil(() => deaths == 2, 8f), "the blade did not kill in the ninja's second life");
        Assert.Equal(0f, a.Player.Transform.Position.X, 1);
    }

    [Fact]
    public void TheBladeSparesADashingNinja()
    {
        var s = Place(30f);
        var blade = s.weaponObject!;
        a.Player.StartCoroutine(a.Player.Dashing(new Vector2(1f, 0f), 0f));
        a.Step();
        // the cut meets the ninja mid-dash
        blade.Transform.Position = a.Player.Transform.Position + new Vector3(0f, 0.8f, 0f);
        blade.GetComponent<BoxCollider2D>()!.Enabled = true;
        a.Step(3);
        Assert.False(a.Player.PlayerDied);
        Assert.False(s.Sword!.AlreadyHitPlayer);
    }

    [Fact]
    public void SwitchedOffAndOnADeadSwordsmanLivesAgainAtItsStart()
    {
        a.PutNinja(new Vector2(-30f, 0f));
        var s = Place(10f, Swordsman.StartDirection.Right);
        var health = s.GetComponent<EnemyHealth>()!;
        a.StepSeconds(1f);
        health.GetDamage(100);
        Assert.True(s.Die);
        s.GameObject.SetActive(false);
        s.GameObject.SetActive(true);
        Assert.False(s.Die);
        Assert.Equal(10f, s.Transform.Position.X, 3);
        Assert.Equal(100, health.health);
        Assert.True(s.Patrolling);
        Assert.True(s.TowardsRight);
        Assert.Equal(LayerMask.NameToLayer("EnemyLive"), s.GameObject.Layer);
        Assert.Equal(LayerMask.NameToLayer("EnemyProjectile"), s.weaponObject!.Layer);
        a.StepSeconds(0.5f);
        Assert.True(s.Transform.Position.X > 10.5f, "it does not walk its patrol again");
        // it counts in the ninja's deaths again
        a.Manager.PLayerDeathMessageEventInvoke();
        Assert.True(s.PlayerDeath);
    }
}
