namespace KunaiRun.Game;

/// <summary>Hides its boulder at the start and shows it when an event (as a rule a platform trigger) calls <see cref="OnTrigger"/>.</summary>
public class BigRockSpawner : Behaviour
{
    public BigRock? bigRock;

    protected override void Start() => bigRock?.GameObject.SetActive(false);

    /// <summary>Shows the boulder; one already out carries on.</summary>
    public void OnTrigger() => bigRock?.GameObject.SetActive(true);
}
