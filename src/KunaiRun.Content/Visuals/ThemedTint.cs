using KunaiRun.Content.Pieces;

namespace KunaiRun.Content.Visuals;

/// <summary>
/// Tints the particles of the emitter on its object for the level's theme: the dust a boulder or a
/// falling stone raises is earth at dusk and powder snow at the temple. The emitter's colour over
/// life multiplies this tint.
/// </summary>
public sealed class ThemedTint : Behaviour
{
    public Color bambooDusk = Color.White;
    public Color frozenTemple = Color.White;

    protected override void Start()
    {
        var emitter = GetComponent<ParticleSystem>();
        if (emitter is null) return;
        emitter.startColor = LevelTheme.OfScene() == CourseTheme.FrozenTemple ? frozenTemple : bambooDusk;
    }
}
