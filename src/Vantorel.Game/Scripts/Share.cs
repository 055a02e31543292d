using System.Collections;
using System.Globalization;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.UI;

namespace Vantorel.Game.Scripts;

/// <summary>
/// Pictures of the screen for the share sheet: a capture with the branding shown and the buttons hidden,
/// sent with a localized text; a plain dated screenshot; and the removal of every saved picture.
/// </summary>
public sealed class Share : Behaviour
{
    /// <summary>Seconds the branding stays up and the buttons stay hidden around a capture.</summary>
    public const float RestoreDelay = 0.15f;
    /// <summary>Seconds between two looks for the written picture.</summary>
    public const float FilePoll = 0.05f;
    /// <summary>A picture that has not appeared by then never will (the window failed to write it).</summary>
    public const float FileTimeout = 5f;
    public const string ChooserTitle = "Select sharing app";
    public const string MimeType = "image/png";
    public const string DateFormat = "dd-MM-yyyy_HH:mm:ss";

    public string ScreenshotName = "screenshot.png";
    public GameObject? crack;
    public GameObject? logo;
    public bool start;

    /// <summary>How many files the last <see cref="Clear_SavedScreenShots"/> deleted.</summary>
    public int lastCleared { get; private set; }

    public void ShareScreenshotWithText() => StartCoroutine(SSWT());

    public void Screenshot() => StartCoroutine(GetScreenshot());

    /// <summary>Deletes every PNG file directly inside the data directory: the capture and each dated screenshot.</summary>
    public void Clear_SavedScreenShots()
    {
        lastCleared = 0;
        foreach (var file in Files.List(Files.PersistentDataPath, "*.png"))
        {
            // The pattern alone would also take "x.pngx" on some systems.
            if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) continue;
            try
            {
                Files.Delete(file);
                lastCleared++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Screenshot {file} could not be deleted: {e.Message}");
            }
        }
    }

    public IEnumerator SSWT()
    {
        if (!Model.Provisioning.IsBareFileName(ScreenshotName))
        {
            Debug.LogError($"Refusing screenshot name \"{ScreenshotName}\": it must be a plain file name.");
            ShareChooser.Report(Runtime, "share_capture_failed");
            yield break;
        }
        string path = Files.PersistentDataPath + "/" + ScreenshotName;
        // The old capture goes first, so that the wait below sees only the new one.
        try { Files.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Screenshot {path} could not be replaced: {e.Message}");
            ShareChooser.Report(Runtime, "share_capture_failed");
            yield break;
        }

        bool hidCrack = crack is not null && crack.ActiveSelf;
        if (hidCrack) crack!.SetActive(false);
        logo?.SetActive(true);
        // Written once this frame is drawn, so the picture has the logo and not the buttons.
        Runtime.Services.Capture.CaptureScreenshot(ScreenshotName);

        yield return new WaitForSeconds(RestoreDelay);
        logo?.SetActive(false);
        if (hidCrack) crack!.SetActive(true);

        string text = Localized(start ? "share_inicial" : "share");
        StartCoroutine(delayedShare(path, text));
    }

    public IEnumerator delayedShare(string screenShotPath, string text)
    {
        yield return WaitForFile(screenShotPath);
        if (!Files.Exists(screenShotPath)) yield break;
        Runtime.Services.ShareSheet.Share(new ShareRequest(text, Localized("share_title"), "", [screenShotPath], MimeType, ChooserTitle));
    }

    public IEnumerator GetScreenshot()
    {
        // The screen is read back after it has been drawn.
        yield return new WaitForEndOfFrame();
        var screenshot = Runtime.Services.Capture.ReadScreen();
        Save_Screenshot(screenshot);
    }

    public void Save_Screenshot(ScreenImage screenshot)
    {
        var now = Runtime.Services.LocalTime.Now;
        bool colons = !Path.GetInvalidFileNameChars().Contains(':');
        string path = Files.PersistentDataPath + "/" + DatedName(now, ScreenshotName, colons);
        byte[] png = screenshot.EncodeToPNG();
        if (!TryWrite(path, png, out var error) && colons)
        {
            // Some file systems refuse colons even where the system allows them (a FAT stick on Linux).
            string dashed = Files.PersistentDataPath + "/" + DatedName(now, ScreenshotName, colonsAllowed: false);
            if (TryWrite(dashed, png, out _)) { path = dashed; error = null; }
        }
        if (error is not null)
        {
            Debug.LogError($"Screenshot {path} could not be written: {error}");
            ShareChooser.Report(Runtime, "share_save_failed");
            return;
        }
        StartCoroutine(DelayedShare_Image(path));
    }

    public IEnumerator DelayedShare_Image(string screenShotPath)
    {
        yield return WaitForFile(screenShotPath);
        if (!Files.Exists(screenShotPath)) yield break;
        // The same words as the Share button's, in the player's language: a player never sees a test string.
        Runtime.Services.ShareSheet.Share(new ShareRequest(Localized(start ? "share_inicial" : "share"), Localized("share_title"), "", [screenShotPath], MimeType, ChooserTitle));
    }

    /// <summary>
    /// The dated file name: "dd-MM-yyyy_HH:mm:ss" then "_" and the capture name; where the file system does
    /// not allow colons in names, dashes stand in for them.
    /// </summary>
    public static string DatedName(DateTime now, string screenshotName, bool colonsAllowed)
    {
        string stamp = now.ToString(DateFormat, CultureInfo.InvariantCulture);
        if (!colonsAllowed) stamp = stamp.Replace(':', '-');
        return stamp + "_" + screenshotName;
    }

    /// <summary>Looks for the file every <see cref="FilePoll"/> seconds; gives up with a message after <see cref="FileTimeout"/>.</summary>
    private IEnumerator WaitForFile(string path)
    {
        double giveUp = Time.TimeAsDouble + FileTimeout;
        while (!Files.Exists(path))
        {
            if (Time.TimeAsDouble >= giveUp)
            {
                Debug.LogError($"Screenshot {path} did not appear within {FileTimeout.ToString(CultureInfo.InvariantCulture)} s; nothing was shared.");
                ShareChooser.Report(Runtime, "share_capture_failed");
                yield break;
            }
            yield return new WaitForSeconds(FilePoll);
        }
    }

    private bool TryWrite(string path, byte[] bytes, out string? error)
    {
        try
        {
            Files.WriteAllBytes(path, bytes);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    private string Localized(string key) =>
        LocalizationManager.Of(Runtime)?.GetLocalizedValue(key) ?? "Localized text not found";
}
