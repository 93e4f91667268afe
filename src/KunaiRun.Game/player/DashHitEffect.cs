namespace KunaiRun.Game;

/// <summary>The burst where the dash smashes something: turned at random when shown, handed back when its animation ends.</summary>
public class DashHitEffect : Behaviour
{
    public float minRotate;
    public float maxRotate = 360f;
    public Vector3 mainScale = Vector3.One;

    protected override void OnEnable() =>
        Transform.EulerAngles = new Vector3(0, 0, GameRandom.Range(minRotate, maxRotate));

    /// <summary>Called by the end of the effect's animation.</summary>
    public void DisableObject()
    {
        DashHitEffectController.instance?.AddToTheEffects(GameObject);
        Transform.EulerAngles = Vector3.Zero;
        Transform.LocalScale = mainScale;
    }
}
