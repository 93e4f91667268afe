using System.Collections;

namespace KunaiRun.Game;

/// <summary>The end-of-level missions panel: three rows filled by the evaluation, then revealed one by one.</summary>
public class MissionsUI : Behaviour
{
    /// <summary>The running game's one MissionsUI (kept by the runtime, so it ends with its game).</summary>
    public static MissionsUI? instance
    {
        get => SingleInstance<MissionsUI>.Current;
        set => SingleInstance<MissionsUI>.Current = value;
    }

    public float delayTime = 0.6f;
    public Image? image1;
    public Text? text1;
    public Image? yesImage1;
    public Image? noImage1;
    public Image? image2;
    public Text? text2;
    public Image? yesImage2;
    public Image? noImage2;
    public Image? image3;
    public Text? text3;
    public Image? yesImage3;
    public Image? noImage3;
    public Sprite? clockImage;
    public Sprite? diaImage;
    public Sprite? flagImage;
    public Sprite? hpImage;
    public Sprite? skullImage;
    public float scaleClock = 1f;
    public float scaleDia = 1f;
    public float scaleHp = 1f;
    public float scaleSkull = 1f;
    public float scaleFlag = 1f;
    private WaitForSeconds delay = null!;
    private bool mission1;
    private bool mission2;
    private bool mission3;
    private int count;

    public int Count => count;

    // Known from the moment the level loads: the panel is shown only at the end, after the level
    // has hidden it, and the evaluation fills it in the same call that shows it.
    protected override void Awake() => instance = this;

    protected override void Start()
    {
        instance = this;
        delay = new WaitForSeconds(delayTime);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SetMission1(RequirementTypes type, string text, bool state)
    {
        if (!Fill(type, image1, text1, text)) return;
        mission1 = state;
        MissionEvaluationDone();
    }

    public void SetMission2(RequirementTypes type, string text, bool state)
    {
        if (!Fill(type, image2, text2, text)) return;
        mission2 = state;
        MissionEvaluationDone();
    }

    public void SetMission3(RequirementTypes type, string text, bool state)
    {
        if (!Fill(type, image3, text3, text)) return;
        mission3 = state;
        MissionEvaluationDone();
    }

    private bool Fill(RequirementTypes type, Image? icon, Text? row, string text)
    {
        // The kind alone decides whether the row is filled: a designer's icon scale of 0 only hides the icon.
        (bool known, Sprite? sprite, float scale) = type switch
        {
            RequirementTypes.enemyDeathCount => (true, skullImage, scaleSkull),
            RequirementTypes.totalTime => (true, clockImage, scaleClock),
            RequirementTypes.totalDiamond => (true, diaImage, scaleDia),
            RequirementTypes.dontDie => (true, hpImage, scaleHp),
            RequirementTypes.levelComplete => (true, flagImage, scaleFlag),
            _ => (false, null, 0f),
        };
        if (!known) return false;
        MissionRow.Show(icon, sprite, scale, row, text);
        return true;
    }

    public void MissionEvaluationDone()
    {
        count += 1;
        if (count > 2) StartCoroutine(TriggerAnimations());
    }

    public IEnumerator TriggerAnimations()
    {
        yield return delay ??= new WaitForSeconds(delayTime);
        Reveal(mission1, yesImage1, noImage1);
        yield return delay;
        Reveal(mission2, yesImage2, noImage2);
        yield return delay;
        Reveal(mission3, yesImage3, noImage3);
    }

    private static void Reveal(bool done, Image? yes, Image? no)
    {
        var shown = done ? yes : no;
        if (shown is null) return;
        shown.Enabled = true;
        shown.GetComponent<Animator>()?.SetTrigger("trigger");
        shown.GetComponent<AudioSource>()?.Play();
    }
}
