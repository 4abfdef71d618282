namespace Quiver.Engine.Assets;

/// <summary>Textures and sounds made for the scenes, kept by name.</summary>
public sealed class AssetLibrary
{
    internal AssetLibrary(GameEngine engine) => _ = engine;
}
