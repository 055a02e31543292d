using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>Packaged pictures and sounds for the screen designs, by name.</summary>
public static class Assets
{
    public static Sprite? Sprite(Scene scene, string name) =>
        scene.runtime.services.images.Load(name) is Texture2D t ? Engine.Sprite.Create(t) : null;

    public static Texture2D? Texture(Scene scene, string name) => scene.runtime.services.images.Load(name);

    public static AudioClip? Sound(Scene scene, string name) => scene.runtime.services.audio.Load(name);
}
