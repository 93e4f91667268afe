/*
 * Checks the layer matrix that decides which physics layers may touch. It first asks the matrix
 * loaded from the game's own physics.json about pairs of layers, then feeds the loader a broken
 * file, then runs a simulation to see the matrix act on contacts. Layer names become numbers
 * through the project settings, so project.json has to load before physics.json can be read. The
 * simulation tests hand the matrix to a harness, and only then use the static Physics2D and
 * LayerMask calls.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Physics;

public sealed class CollisionMatrixTests
{
    private static readonly ProjectSettings Project = ProjectSettings.Load(Build.ContentPath("project.json"));

    private static PhysicsSettings GameMatrix() => PhysicsSettings.Load(Build.ContentPath("physics.json"), Project);

    [Theory]
    [InlineData("Player", "Ground", true)]
    [InlineData("Player", "Rope", true)]
    [InlineData("Player", "Pickup", true)]
    [InlineData("Player", "Trap", true)]
    // the ninja runs through enemies' bodies; their blades and shots, its dash and its shuriken meet them
    [InlineData("Player", "EnemyLive", false)]
    [InlineData("Player", "EnemyProjectile", true)]
    [InlineData("Player", "PlayerProjectile", false)]
    [InlineData("Player", "DashObject", false)]
    [InlineData("PlayerProjectile", "Ground", true)]
    [InlineData("PlayerProjectile", "EnemyLive", true)]
    [InlineData("PlayerProjectile", "Breakable", true)]
    [InlineData("EnemyProjectile", "Ground", true)]
    [InlineData("EnemyProjectile", "EnemyLive", false)]
    [InlineData("DashObject", "EnemyLive", true)]
    [InlineData("DashObject", "Breakable", true)]
    public void TheGamesMatrixKeepsTheseLayersTogetherOrApart(string a, string b, bool collide)
    {
        // Both argument orders are asked, because a matrix held as one mask per layer could answer
        // differently for (a, b) and (b, a).
        var m = GameMatrix();
        Assert.Equal(collide, m.Collides(Project.NameToLayer(a), Project.NameToLayer(b)));
        Assert.Equal(collide, m.Collides(Project.NameToLayer(b), Project.NameToLayer(a)));
    }

    [Theory]
    [InlineData("PlayerDeath")]
    [InlineData("EnemyDeath")]
    public void DeathLayersMeetOnlyTheGround(string layer)
    {
        // Comparing the whole mask with a single bit proves two things: Ground is met, and no
        // other layer is.
        Assert.Equal(1 << Project.NameToLayer("Ground"), GameMatrix().CollisionMask(Project.NameToLayer(layer)));
    }

    [Fact]
    public void AnUnknownLayerNameIsReportedWithTheFileAndEntry()
    {
        var path = Path.Combine(Path.GetTempPath(), $"physics-{Guid.NewGuid():N}.json");
        // Two mistakes sit in one file on purpose: the misspelt name at index 1 of Player's list,
        // and an unknown key whose list is empty. Both must show up in the one exception, so the
        // loader has to carry on past the first problem.
        File.WriteAllText(path, """{ "matrix": { "Player": ["Ground", "Groud"], "Nobody": [] } }""");
        try
        {
            var e = Assert.Throws<SceneLoadException>(() => PhysicsSettings.Load(path, Project));
            Assert.Contains(path, e.Message);
            Assert.Contains("matrix.Player[1]: unknown layer 'Groud'", e.Problems);
            Assert.Contains("matrix.Nobody: unknown layer 'Nobody'", e.Problems);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void WithNothingLoadedEveryLayerCollides()
    {
        using var h = Build.Harness();
        Assert.False(Physics2D.GetIgnoreLayerCollision(9, 20));
        // ~0 has all 32 bits set, so even layer 31, the highest a 32-bit mask can hold, meets the
        // rest.
        Assert.Equal(~0, Physics2D.GetLayerCollisionMask(31));
    }

    [Fact]
    public void TheMatrixFiltersContacts()
    {
        using var h = Build.Harness(GameMatrix(), Project);
        var ground = Build.Box("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        ground.Layer = LayerMask.NameToLayer("Ground");
        var spikes = Build.Box("spikes", new Vector2(0, 0.5f), new Vector2(1, 1), trigger: true);
        spikes.Layer = LayerMask.NameToLayer("Trap");
        // The ninja falls from y = 3 through the spikes, which fill y = 0 to 1, to the ground's
        // top at y = 0. Its half height of 0.25 gives the resting centre checked below.
        var ninja = Build.Box("ninja", new Vector2(0, 3), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        ninja.Layer = LayerMask.NameToLayer("PlayerDeath");
        // Starts wholly inside the ninja and has no gravity, so an empty log shows that the layers
        // kept them apart, not that they missed each other.
        var shuriken = Build.Box("shuriken", new Vector2(0, 3), new Vector2(0.2f, 0.2f), RigidbodyType2D.Dynamic, trigger: true, gravityScale: 0);
        shuriken.Layer = LayerMask.NameToLayer("PlayerProjectile");

        h.Steps(100);

        // Dead: falls through the spikes without a word and lands on the ground.
        Assert.Equal(new[] { "CollisionEnter:ground" }, ninja.Log().Entries);
        Assert.Empty(spikes.Log().Entries);
        Assert.Empty(shuriken.Log().Entries);
        Assert.InRange(ninja.Transform.Position.Y, 0.24f, 0.28f); // resting on the ground, skin included

        // Alive again on the same spot: the spikes notice.
        ninja.Layer = LayerMask.NameToLayer("Player");
        // One step is enough for the new layer to count, although the ninja has not moved. The
        // ground contact carries on, so no second CollisionEnter appears.
        h.Steps(1);
        Assert.Equal(new[] { "CollisionEnter:ground", "TriggerEnter:spikes" }, ninja.Log().Entries);
        Assert.Equal(new[] { "TriggerEnter:ninja" }, spikes.Log().Entries);

        // Changing the matrix while two colliders overlap ends their contact at the next step,
        // with an exit message.
        Physics2D.IgnoreLayerCollision(LayerMask.NameToLayer("Player"), LayerMask.NameToLayer("Trap"));
        h.Steps(1);
        Assert.Equal(new[] { "TriggerEnter:ninja", "TriggerExit:ninja" }, spikes.Log().Entries);
    }
}
