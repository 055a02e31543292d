using System.Globalization;
using Vantorel.Engine;

namespace Vantorel.Game.Scripts;

/// <summary>
/// A developer aid: Space writes a picture of the screen to the developer directory. Off unless that
/// directory is set, so players keep Space for the game.
/// </summary>
public sealed class Snapshot : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Space)) return;
        var dir = Runtime.Services.Settings.GetValueOrDefault(VantorelGame.SnapshotDirectorySetting);
        if (string.IsNullOrEmpty(dir) || !Path.IsPathRooted(dir)) return;
        Debug.Log("Click");
        string path = dir + SceneManager.ActiveSceneName + Time.FixedTime.ToString(CultureInfo.InvariantCulture) + ".png";
        Runtime.Services.Capture.CaptureScreenshot(path);
    }
}
