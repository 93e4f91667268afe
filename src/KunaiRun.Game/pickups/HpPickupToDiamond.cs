namespace KunaiRun.Game;

/// <summary>Hearts never show: each one is replaced by a diamond as soon as it starts.</summary>
public class HpPickupToDiamond : Behaviour
{
    public GameObject? diamondPrefab;
    private bool appquit;

    protected override void Start()
    {
        if (diamondPrefab is not null)
        {
            var diamond = Instantiate(diamondPrefab, Transform.Position, Quaternion.Identity);
            diamond.SetActive(true);
        }
        GameObject.SetActive(false);
    }

    protected override void OnApplicationQuit() => appquit = true;

    protected override void OnDestroy()
    {
        // A level being torn down makes nothing; only a heart removed during play leaves a hidden diamond.
        if (appquit || diamondPrefab is null || EngineRuntime.Current.IsQuitting || !SceneManager.GetActiveScene().IsLoaded) return;
        var hidden = Instantiate(diamondPrefab, Transform.Position, Quaternion.Identity);
        hidden.SetActive(false);
    }
}
