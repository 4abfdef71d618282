using System.Globalization;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Rules;

namespace Quiver.Gameplay.Hunt;

/// <summary>The kinds of bird in the hunt.</summary>
public enum BirdKind { Common, Swift, Golden }

/// <summary>
/// The hunt's bird kinds and its combo. Every bird is common but for a small, fast grey swift and now and then a golden
/// bird worth more coins and more time; which one a bird is follows from its place in the flock order and the height it
/// was released at (drawn from the game's random source already), so the kinds add no draws of their own and a hunt
/// plays the same with the same seed. Birds hit within <see cref="ComboWindow"/> of each other build a combo, and each
/// hit of a combo of two or more earns a coin more.
/// </summary>
public static class HuntScore
{
    public const float ComboWindow = 1.5f;
    public const float SwiftScale = 0.7f;
    public const float SwiftSpeed = 1.8f;
    public const int GoldenCoins = 4;
    public const int GoldenTime = 6;

    // The kinds' own art: the game's birds in other colours, made when the art is installed.
    public const string SwiftArt = "bird_sparrow~swift";
    public const string GoldenArt = "bird_jay~golden";

    // Per thread, as the engine whose hunt it scores.
    [ThreadStatic] private static Score? score;

    private static Score Now => score ??= new Score();

    public static int Combo => Now.Combo;
    public static int BestCombo => Now.BestCombo;
    public static int GoldenHits => Now.GoldenHits;

    static HuntScore() => StaticResets.Track(Reset);

    /// <summary>A new hunt: nothing released, nothing earned.</summary>
    public static void Reset() => score = null;

    /// <summary>The kind of the n-th bird of a hunt (from 0), released at a height.</summary>
    public static BirdKind KindOf(int number, float height)
    {
        int mix = (number * 7 + (int)(height * 100f)) % 12;
        return number < 2 ? BirdKind.Common : mix == 0 ? BirdKind.Golden : mix <= 3 ? BirdKind.Swift : BirdKind.Common;
    }

    /// <summary>Makes a bird just released the kind its turn gives it: its art, size and speed.</summary>
    public static void Dress(GameEngine engine, SceneObject bird)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(bird);
        var kind = KindOf(Now.Released++, bird.Transform.Position.Y);
        // A scene without the game's art (a bare test field) keeps its own birds' looks.
        if (kind == BirdKind.Common || !engine.Assets.ArtNames.Contains(SwiftArt)) return;
        Now.Kinds[bird] = kind;
        var picture = bird.GetComponent<QuadRenderer>();
        var flight = bird.GetComponent<BirdsController>();
        // The kinds' art is drawn at the size of the bird it recolours.
        if (picture?.Material.MainTexture is { } own)
            picture.Material.MainTexture = engine.Assets.GetTexture(kind == BirdKind.Swift ? SwiftArt : GoldenArt, own.Width, own.Height);
        if (kind == BirdKind.Swift)
        {
            bird.Transform.LocalScale *= SwiftScale;
            flight?.birdSpeed *= SwiftSpeed;
        }
    }

    public static BirdKind KindOf(SceneObject bird) => Now.Kinds.TryGetValue(bird, out var kind) ? kind : BirdKind.Common;

    /// <summary>
    /// A bird was hit in the hunt (already counted with its ordinary time): the golden bird's extra time and coins,
    /// the combo, and what the popup says.
    /// </summary>
    public static void Hit(GameEngine engine, SceneObject bird, ScorePopup? popup)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var s = Now;
        float now = engine.Time.SinceSceneLoaded;
        s.Combo = now - s.LastHitAt <= ComboWindow ? s.Combo + 1 : 1;
        s.LastHitAt = now;
        s.BestCombo = Math.Max(s.BestCombo, s.Combo);
        int coins = 1;
        int seconds = MatchState.Current.BonusTime;
        if (KindOf(bird) == BirdKind.Golden)
        {
            s.GoldenHits++;
            MatchState.Current.GameTimer += GoldenTime - MatchState.Current.BonusTime;
            seconds = GoldenTime;
            coins = GoldenCoins;
        }
        if (s.Combo >= 2) coins++;
        MatchState.Current.BonusCoins += coins - 1;
        s.Kinds.Remove(bird);
        if (popup is null) return;
        popup.timeText?.Text = "+" + seconds.ToString(CultureInfo.InvariantCulture) + " s";
        popup.coinText?.Text = s.Combo >= 2
            ? "+" + coins.ToString(CultureInfo.InvariantCulture) + "  COMBO x" + s.Combo.ToString(CultureInfo.InvariantCulture)
            : "+" + coins.ToString(CultureInfo.InvariantCulture);
    }

    private sealed class Score
    {
        public readonly Dictionary<SceneObject, BirdKind> Kinds = new();
        public int Released;
        public float LastHitAt = float.NegativeInfinity;
        public int Combo;
        public int BestCombo;
        public int GoldenHits;
    }
}
