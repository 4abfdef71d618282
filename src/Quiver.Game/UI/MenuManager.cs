using System.Reflection;
using Quiver.Engine.Audio;
using Quiver.Gameplay.App;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The stack of open screens, kept across scene loads with its canvas. Screens are copies of the templates held in
/// the manager's public fields whose type is a screen class; opening pushes a copy on top, closing pops and
/// destroys down to the screen closed and switches the new top on. It also plays the buttons' click sound.
/// </summary>
public sealed class MenuManager : Singleton<MenuManager>
{
    private readonly Stack<Menu> menuStack = new();
    public Transform? canvas;
    public AudioSource? audioSource;
    public MainScreen? MainScreenTemplate;
    public GameHuntScreen? GameHuntScreenTemplate;
    public GameOverHunt? GameOverHuntTemplate;
    public GameOverVsScreen? GameOverVsScreenTemplate;
    public GameVsScreen? GameVsScreenTemplate;
    public PauseScreen? PauseScreenTemplate;
    public SettingsScreen? SettingsScreenTemplate;
    public QuitScreen? QuitScreenTemplate;
    public ShopScreen? ShopScreenTemplate;
    public AchievementsScreen? AchievementsScreenTemplate;
    public LadderScreen? LadderScreenTemplate;
    public OnlineScreen? OnlineScreenTemplate;
    public AudioClip? tapSfx;
    private readonly Dictionary<Type, Menu> templates = new();

    protected override void OnAwake() => base.OnAwake();

    protected override void OnFirstFrame()
    {
        Engine.Log.Info("[MenuManager] Start");
        Init();
    }

    public void OpenMenu<T>() where T : Menu
    {
        if (!templates.TryGetValue(typeof(T), out var template))
        {
            Engine.Log.Error("[MenuManager] not prefab" + typeof(T).Name);
            return;
        }
        Open(template);
    }

    /// <summary>Opens a screen by its class's name, as a replay names the screens that were open when it began.</summary>
    public void OpenMenuNamed(string screen)
    {
        foreach (var (type, template) in templates)
        {
            if (type.Name != screen) continue;
            Open(template);
            return;
        }
        Engine.Log.Error("[MenuManager] not prefab" + screen);
    }

    private void Open(Menu template)
    {
        var screen = Engine.Copy(template, canvas!);
        screen.Object.SetActive(true);
        menuStack.Push(screen);
    }

    /// <summary>Whether the manager holds a template field for a screen class of that name.</summary>
    public static bool IsScreenName(string screen)
    {
        foreach (var field in typeof(MenuManager).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            if (field.FieldType.IsSubclassOf(typeof(Menu)) && field.FieldType.Name == screen) return true;
        return false;
    }

    public void CloseMenu<T>(T t) where T : Menu
    {
        // Popping an empty stack is left alone: there is nothing more to close.
        while (menuStack.TryPop(out var popped) && popped.Object.Exists)
        {
            bool isTarget = ReferenceEquals(popped, t);
            Engine.Destroy(popped.Object);
            if (isTarget) break;
        }
        ActivateTop();
    }

    public void CloseMenu()
    {
        if (!menuStack.TryPop(out var top)) return;
        Engine.Destroy(top.Object);
        ActivateTop();
    }

    public void PlaySfx(AudioClip? _clip)
    {
        var clip = _clip ?? tapSfx;
        if (audioSource is null || clip is null) return;
        audioSource.Clip = clip;
        audioSource.Play();
    }

    /// <summary>The screen on top of the stack; none while no screen is open.</summary>
    public Menu? TopScreen => menuStack.TryPeek(out var top) ? top : null;

    /// <summary>The screens on the stack, top first (for tests and tools).</summary>
    public IReadOnlyCollection<Menu> OpenScreens => menuStack;

    private void Init()
    {
        templates.Clear();
        foreach (var field in typeof(MenuManager).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
        {
            if (!field.FieldType.IsSubclassOf(typeof(Menu))) continue;
            if (field.GetValue(this) is Menu template) templates[template.GetType()] = template;
        }
        if (canvas is null) return;
        foreach (var child in canvas.Children) Engine.Destroy(child.Object);
    }

    private void ActivateTop()
    {
        if (menuStack.TryPeek(out var top)) top.Object.SetActive(true);
    }
}
