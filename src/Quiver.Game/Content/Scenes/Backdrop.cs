using Quiver.Engine.Rendering;
using Quiver.Gameplay.Content.Catalogs;

namespace Quiver.Gameplay.Content.Scenes;

/// <summary>The dawn landscape behind the launch and menu screens: sky, far hills and near hills, seen by an orthographic camera.</summary>
internal static class Backdrop
{
    public const float CameraSize = 6f;

    /// <summary>The main camera at (0, 0, −10), size 6, on the dawn blue: the view of the menu and of the matches alike.</summary>
    public static Camera AddCamera(GameEngine engine)
    {
        var obj = engine.CreateObject("Main Camera");
        obj.Tag = Tags.MainCamera;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.Size = CameraSize;
        camera.BackgroundColor = Color.FromHex("#27305c");
        return camera;
    }

    /// <summary>Adds the layers, wide enough for any window from 4:3 to 21:9.</summary>
    public static void AddLayers(GameEngine engine)
    {
        Layer(engine, "Sky", ArtCatalog.Sky, new Vector3(0f, 0f, 50f), new Vector2(32f, 13f));
        Layer(engine, "Far hills", ArtCatalog.HillsFar, new Vector3(0f, -2.6f, 40f), new Vector2(32f, 8f));
        Layer(engine, "Near hills", ArtCatalog.HillsNear, new Vector3(0f, -4f, 30f), new Vector2(32f, 8f));
    }

    private static void Layer(GameEngine engine, string name, string art, Vector3 position, Vector2 size)
    {
        var obj = engine.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        obj.AddComponent<QuadRenderer>().Material.MainTexture = ArtCatalog.Texture(engine, art);
    }
}
