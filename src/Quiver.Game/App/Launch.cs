/*
 * Runs the launch screen as three routines beside a per-frame check. LoadMenu stores the
 * background load in operation, StartModules starts the services, and AnimateText cycles the
 * label. OnFrame eases the bar towards the load's progress and allows activation only when the bar
 * is full and both flags behind Game.IsAllModuleInited are set.
 */
using Quiver.Engine.Scenes;
using Quiver.Engine.UI;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Services.Ads;
using Quiver.Gameplay.Services.Analytics;
using Quiver.Gameplay.Services.Crash;
using static Quiver.Engine.Mathematics.Interpolation;

namespace Quiver.Gameplay.App;

/// <summary>
/// The launch scene: a loading bar and an animated "loading" text while "Menu" loads in the background and the
/// service modules start one after another; the menu takes over once the bar is full and every module is ready.
/// </summary>
public sealed class Launch : Component
{
    private static readonly string[] LoadingTexts = { "loading", "loading .", "loading ..", "loading ..." };

    public Image? progressBg;
    public Image? progressSp;
    public Label? loadingText;
    private SceneLoadOperation? operation;
    private float targetValue;
    public float loadingBarSpeed = 2f;
    private float progressLen = 600f;
    private float fillAmount;

    public float Progress
    {
        get => fillAmount;
        set
        {
            fillAmount = value;
            var fill = progressSp!.GetComponent<RectNode>()!;
            fill.Size = new Vector2(progressLen * value, fill.Size.Y);
            // Keeps the left edge still while the width grows, for a centred pivot: with length
            // 600 and value 0.5 the width is 300 and x is 300 - 300 - 150 = -150, spanning -300 to
            // 0.
            fill.AnchoredPosition = new Vector2(progressLen * value - progressLen * 0.5f - progressLen * value * 0.5f, fill.AnchoredPosition.Y);
        }
    }

    protected override void OnFirstFrame()
    {
        // Must precede the first Progress assignment, which scales by this width.
        progressLen = progressBg!.GetComponent<RectNode>()!.Rect.Width;
        Progress = 0f;
        StartRoutine(AnimateText());
        StartRoutine(LoadMenu());
        StartRoutine(StartModules());
    }

    protected override void OnFrame()
    {
        targetValue = operation?.Progress ?? 0f;
        // Counts 0.9 as complete, so the bar can fill before activation is allowed.
        if (targetValue >= 0.9f) targetValue = 1f;
        if (targetValue != fillAmount)
        {
            Progress = Lerp(fillAmount, targetValue, Engine.Time.FrameTime * loadingBarSpeed);
            // Lerp covers only a fraction of the gap, so this snap makes the fill exact; 0.995
            // would truncate to 99 in the check below.
            if (MathF.Abs(fillAmount - targetValue) < 0.01f) Progress = targetValue;
        }
        if ((int)(fillAmount * 100f) == 100 && Game.IsAllModuleInited && operation is not null)
        {
            operation.AllowActivation = true;
            Engine.Log.Info("======================================>>> allowSceneActivation = true");
        }
    }

    private IEnumerator<Wait> AnimateText()
    {
        for (int i = 0; ; i = (i + 1) % LoadingTexts.Length)
        {
            if (loadingText is not null) loadingText.Text = LoadingTexts[i];
            yield return Wait.ForSeconds(0.3f);
        }
    }

    private IEnumerator<Wait> LoadMenu()
    {
        operation = Engine.Scenes.LoadInBackground(SceneNames.Menu);
        yield return Wait.For(operation);
    }

    private IEnumerator<Wait> StartModules()
    {
        yield return Wait.ForSeconds(0.2f);
        Analysis.Instance.Init();
        yield return Wait.ForSeconds(0.2f);
        AdsModule.Init();
        CrashReporter.Start(GameSettings.Current.CrashReporterAppId);
        CrashReporter.ReportsUnhandledExceptions = true;
        while (!Game.IsAllModuleInited) yield return Wait.NextFrame;
        Engine.Log.Info("modules init finished !");
    }
}
