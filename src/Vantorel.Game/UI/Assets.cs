using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>Packaged pictures and sounds for the screen designs, by name.</summary>
public static class Assets
{
    public static Sprite? Sprite(Scene scene, string name) =>
        scene.Runtime.Services.Images.Load(name) is Texture2D t ? Engine.Sprite.Create(t) : null;

    public static Texture2D? Texture(Scene scene, string name) => scene.Runtime.Services.Images.Load(name);

    /// <summary>
    /// Makes an object show the game's title art in the player's language, with the name in gold letters when
    /// the art is missing. The object is given an image widget for the art.
    /// </summary>
    public static void TitleArt(Scene scene, GameObject o, float fallbackSize)
    {
        o.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false, DrawPanel = false });
        var titles = new Scripts.LocalizedImage();
        foreach (var code in Scripts.Localization.LanguageList.Codes) titles.textures[code] = Texture(scene, "ui_title_" + code);
        o.AddComponent(titles);
        // The game's name is the same in every language, so the fallback needs no key.
        if (titles.textures[Scripts.Localization.LanguageList.Default] is null)
            Ui.Label(o, "TitleText", "Vantorel", RectTransform.Stretch(), fallbackSize, bold: true, color: Theme.Accent);
    }

    public static AudioClip? Sound(Scene scene, string name) => scene.Runtime.Services.Audio.Load(name);
}
