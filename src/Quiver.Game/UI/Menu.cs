using Quiver.Engine.Input;

namespace Quiver.Gameplay.UI;

/// <summary>Every screen of the screen stack. Each active screen hears the back key (Escape) in the frame it goes down.</summary>
public abstract class Menu : Component
{
    protected override void OnFrame()
    {
        if (Engine.Input.IsKeyDown(Key.Escape)) OnBackPressed();
    }

    public abstract void OnBackPressed();

    /// <summary>The operation of the button the keys focus first on this screen; none for its first in reading order.</summary>
    public virtual string? FirstFocus => null;
}

/// <summary>A screen class T with at most one open screen, reachable as <see cref="Instance"/>.</summary>
public abstract class Menu<T> : Menu where T : Menu<T>
{
    static Menu() => StaticResets.Track(static () => Instance = null);

    /// <summary>The open screen of this class; none while no screen of the class exists.</summary>
    public static T? Instance { get => instance; private set => instance = value; }

    [ThreadStatic] private static T? instance;

    protected static void Open()
    {
        if (Instance is not null) return;
        MenuManager.Instance.OpenMenu<T>();
    }

    protected static void Close()
    {
        if (Instance is null) return;
        MenuManager.Instance.CloseMenu(Instance);
    }

    protected override void OnCreated() => Instance = (T)this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected virtual void Dismiss() => Close();
}

/// <summary>A screen opened with <see cref="Show"/> and closed with <see cref="Hide"/>.</summary>
public abstract class SimpleMenu<T> : Menu<T> where T : SimpleMenu<T>
{
    public static void Show() => Open();

    public static void Hide() => Close();
}
