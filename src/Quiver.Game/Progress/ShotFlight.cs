using Quiver.Engine.Rendering;
using Quiver.Gameplay.App;

namespace Quiver.Gameplay.Progress;

/// <summary>
/// The flight of one shot: where its root was and how it was turned at each frame, and the picture it showed (the
/// first picture among its children), so it can be drawn again along the same path.
/// </summary>
public sealed class ShotFlight
{
    // Per thread, as the engine whose duel it was.
    [ThreadStatic] private static ShotFlight? killing;

    static ShotFlight() => StaticResets.Track(static () => killing = null);

    /// <summary>The flight of the shot that ended the last duel; none when the duel did not end on a shot.</summary>
    public static ShotFlight? Killing { get => killing; set => killing = value; }

    /// <summary>At most this many frames are kept (20 s); a shot flies for a few seconds.</summary>
    public const int MostFrames = 1200;

    /// <summary>No flight: what is followed before the first shot.</summary>
    internal static readonly ShotFlight None = new(0);

    private readonly Vector3[] _positions;
    private readonly Quaternion[] _turns;

    internal ShotFlight() : this(MostFrames) { }

    private ShotFlight(int frames)
    {
        _positions = new Vector3[frames];
        _turns = new Quaternion[frames];
    }

    public int Owner { get; private set; } = -1;
    public int Count { get; private set; }
    public Texture? Texture { get; private set; }
    public Color Tint { get; private set; } = Color.White;
    public Vector3 PictureOffset { get; private set; }
    public Vector3 PictureScale { get; private set; } = Vector3.One;
    public Quaternion PictureTurn { get; private set; } = Quaternion.Identity;

    /// <summary>Starts over for a new shot: its owner and the picture it shows (the first among its children).</summary>
    internal void Begin(int owner, SceneObject shot)
    {
        Owner = owner;
        Count = 0;
        var picture = shot.GetComponentInChildren<QuadRenderer>();
        Texture = picture?.Material.MainTexture;
        Tint = picture?.Material.Tint ?? Color.White;
        PictureOffset = picture?.Transform.LocalPosition ?? Vector3.Zero;
        PictureScale = picture?.Transform.LocalScale ?? Vector3.One;
        PictureTurn = picture?.Transform.LocalRotation ?? Quaternion.Identity;
    }

    public Vector3 PositionAt(int frame) => _positions[Math.Clamp(frame, 0, Count - 1)];

    public Quaternion TurnAt(int frame) => _turns[Math.Clamp(frame, 0, Count - 1)];

    /// <summary>Takes this frame's place, unless the shot has come to rest (stuck, or lying on the ground).</summary>
    internal bool Sample(Transform shot)
    {
        if (Count == _positions.Length) return false;
        var position = shot.Position;
        if (Count > 0 && Vector3.DistanceSquared(position, _positions[Count - 1]) < 1e-8f) return false;
        _positions[Count] = position;
        _turns[Count] = shot.Rotation;
        Count++;
        return true;
    }
}
