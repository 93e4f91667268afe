namespace KunaiRun.Game;

/// <summary>The finish area: the first touch by the ninja ends the level.</summary>
public class WinCollider : Behaviour
{
    private bool alreadyTriggered;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (alreadyTriggered || !other.GameObject.CompareTag("Player")) return;
        alreadyTriggered = true;
        GetComponent<AudioSource>()?.Play();
        GamePlayManager.instance?.GameWin();
    }
}
