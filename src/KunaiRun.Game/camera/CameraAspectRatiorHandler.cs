/*
 * Divides the screen's ratio by 16:9 in Start and lets that one quotient choose the branch and
 * size the camera's viewport; nothing here recomputes it after a later resize.
 */
namespace KunaiRun.Game;

/// <summary>Once on start: letterboxes screens narrower than 16:9; wider ones set the UI fitter to the screen's ratio.</summary>
public class CameraAspectRatiorHandler : Behaviour
{
    public AspectRatioFitter? uıFitter;
    public bool firstLevel;
    public AspectRatioFitter? particleUIfit;
    private Camera? cam;
    private float targetAspectRatio;
    private float currentAspectRatio;
    private float compareValue;

    /// <summary>
    /// Stays 0 until Start has run; below 1 means narrower than 16:9.
    /// </summary>
    public float CompareValue => compareValue;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        Calculate();
    }

    private void Calculate()
    {
        targetAspectRatio = 1.7777778f;
        currentAspectRatio = Screen.Width / (float)Screen.Height;
        compareValue = currentAspectRatio / targetAspectRatio;
        if (compareValue < 1f)
        {
            HandleResoulution();
            if (firstLevel && particleUIfit is not null)
            {
                particleUIfit.AspectMode = AspectMode.WidthControlsHeight;
                particleUIfit.AspectRatio = 1.77f;
            }
        }
        else
        {
            if (uıFitter is not null) uıFitter.AspectRatio = currentAspectRatio;
            if (firstLevel && particleUIfit is not null) particleUIfit.AspectMode = AspectMode.None;
        }
    }

    private void HandleResoulution()
    {
        // Without a camera only the bars are skipped; Calculate still sets the particle fitter.
        if (cam is null) return;
        var r = cam.Rect;
        // Centres the view vertically: at 4:3 compareValue is 0.75, so Y is 0.125 and 0.125
        // remains above.
        cam.Rect = new Rect(r.X, (1f - compareValue) / 2f, r.Width, compareValue);
    }
}
