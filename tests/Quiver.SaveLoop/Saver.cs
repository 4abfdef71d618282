using System.Globalization;
using Quiver.Engine.Objects;

namespace Quiver.SaveLoop;

/// <summary>Writes this frame's values: the frame number, a key of its own, and a text.</summary>
public sealed class Saver : Component
{
    /// <summary>The value each frame stores under its own key, so that a lost or stale frame shows.</summary>
    public static int ValueOf(int frame) => frame * 7 + 3;

    protected override void OnFrame()
    {
        int frame = (int)Engine.Time.FrameIndex;
        Engine.Prefs.SetInt("frame", frame);
        Engine.Prefs.SetInt(string.Create(CultureInfo.InvariantCulture, $"value{frame}"), ValueOf(frame));
        Engine.Prefs.SetString("label", string.Create(CultureInfo.InvariantCulture, $"frame {frame}"));
    }
}
