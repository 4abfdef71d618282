namespace Quiver.Gameplay.Scenery;

/// <summary>The camera director: the opening sweep, following projectiles, gliding to the archer whose turn begins.</summary>
public sealed class CameraController : Component
{
    public static float cps = 6f;
    public bool performStartMove = true;
    public bool startMoveIsDoneFlag;
    public Vector3 cameraStartingPos;
    public Vector3 cameraCurrentPos;
    public SceneObject? targetToLock;
    public SceneObject? targetToFollow;
    public SceneObject? player;
    public SceneObject? enemy;
    public float followSpeedDelay = 0.1f;
    public float xVelocity;
    public float yVelocity;
    public float damping = 5f;

    public IEnumerator<Wait> goToPosition(Vector3 from, Vector3 to, float speed) => throw new NotImplementedException();
}
