namespace KunaiRun.Game;

/// <summary>Switches a skill button's particle effect off (bound to an animation or control event).</summary>
public class SkillsParticleHandle : Behaviour
{
    public GameObject? particle;

    public void CloseParticle() => particle?.SetActive(false);
}
