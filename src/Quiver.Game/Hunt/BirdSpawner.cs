using Quiver.Engine.Mathematics;

namespace Quiver.Gameplay.Hunt;

/// <summary>
/// Releases flocks of one to three birds from the left or right edge at random moments, one flock at a time, for as
/// long as its object lives. Its waits run on game time, so a pause holds it.
/// </summary>
public sealed class BirdSpawner : Component
{
    /// <summary>The highest a bird's middle is released at (the lowest is 3).</summary>
    public const float HighestFlight = 5f;

    public SceneObject[] birds = [];
    public bool canSpawn;

    private static readonly Quaternion HalfTurnAboutY = Angles.FromEuler(0f, 180f, 0f);

    protected override void OnFirstFrame()
    {
        HuntScore.Reset();
        if (birds.Length < 2 || birds[0] is null || birds[1] is null)
            throw new InvalidOperationException($"The bird spawner on '{Object.Name}' needs two bird templates in birds; it has {birds.Length}.");
        StartRoutine(startDelay());
    }

    // The flock routine ends at once whenever canSpawn is clear, so it is only started when a flock may begin.
    protected override void OnFrame()
    {
        if (canSpawn) StartRoutine(birdSpawner());
    }

    private IEnumerator<Wait> startDelay()
    {
        canSpawn = false;
        yield return Wait.ForSeconds(2f);
        canSpawn = true;
    }

    /// <summary>One flock, all from the same edge, then the pause before the next.</summary>
    private IEnumerator<Wait> birdSpawner()
    {
        var random = Engine.Random;
        int dir = random.Value > 0.5f ? 1 : -1;
        canSpawn = false;
        createBird(dir);
        if (random.Value > 0.5f)
        {
            yield return Wait.ForSeconds(0.1f);
            createBird(dir);
        }
        if (random.Value > 0.85f)
        {
            yield return Wait.ForSeconds(0.1f);
            createBird(dir);
        }
        yield return Wait.ForSeconds(random.Range(2f, 5f));
        canSpawn = true;
    }

    /// <summary>The highest world y a bird's picture reaches: the highest release, plus half the taller template.</summary>
    public float HighestTop
    {
        get
        {
            float half = 0f;
            for (int i = 0; i < birds.Length && i < 2; i++)
                if (birds[i] is { } template) half = MathF.Max(half, MathF.Abs(template.Transform.LocalScale.Y) * 0.5f);
            return HighestFlight + half;
        }
    }

    private void createBird(int dir)
    {
        var random = Engine.Random;
        var template = birds[random.Range(0, 2)];
        var position = new Vector3(dir * 11f, random.Range(3f, HighestFlight), 0.1f);
        var bird = Copy(template, position, HalfTurnAboutY);
        bird.Name = "Bird";
        HuntScore.Dress(Engine, bird);
    }
}
