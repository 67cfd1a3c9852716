using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Input;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Services;

/// The screenshot key, present in every scene (the scene list adds it whenever a scene becomes
/// active): a right click, or the screenshot binding of the settings (F12 unless changed), saves the
/// screen at twice the window's resolution into the screenshot folder of the settings, created when
/// missing. A picture never replaces an earlier file: the name "screenN.png" gets a "-2", "-3"…
/// suffix until it is free, and the name is claimed before the picture is drawn. How it went shows
/// for two seconds as a small notice (the file's name, or why nothing was saved) and goes to the log
/// with the path. Where there is no window to capture (headless runs) the key does nothing.
public sealed class ScreenMaker : Behaviour
{
    public const string EntityName = "ScreenMaker";

    // Tuning, set by the scene: a scene whose right button does something else keeps to the key.
    public bool useRightButton = true;

    /// The picture's size as a multiple of the window's.
    public const float CaptureScale = 2f;

    /// How long the notice stays, in real seconds.
    public const float NoticeSeconds = 2f;

    /// Names tried for one capture before giving up (a folder full of them, say).
    private const int MaxNameTries = 1000;

    private static readonly Color NoticeBack = new(0.05f, 0.07f, 0.10f, 0.82f);
    private static readonly Color SavedColor = new(0.96f, 0.97f, 0.98f);
    private static readonly Color FailedColor = Color.FromHex("#FF8A70");

    // File names come from a source of their own, so a screenshot never changes the battle's draws.
    private System.Random? names;
    private Action<ScreenshotResult>? onCaptured;
    private string? pending;
    private Entity? noticeRoot;
    private Text? noticeText;
    private double noticeUntil = double.NegativeInfinity;

    /// The last notice shown (kept after it disappears), for tests and the log.
    public string? LastNotice { get; private set; }

    /// Whether the notice is on screen.
    public bool NoticeShown => noticeRoot is { ActiveSelf: true };

    /// Puts a screenshot key into the scene (once).
    public static void AddTo(Scene scene)
    {
        if (scene.FindObjectOfType<ScreenMaker>() is not null) return;
        scene.CreateEntity(EntityName).AddComponent<ScreenMaker>();
    }

    protected override void Awake()
    {
        names = new System.Random(Runtime.Random.Seed);
        onCaptured = Captured;
    }

    protected override void Update()
    {
        if (noticeRoot is { ActiveSelf: true } && Time.UnscaledTime >= noticeUntil) noticeRoot.SetActive(false);
        if (Runtime.Rendering.ScreenCapture is null) return;
        var pressed = (useRightButton && Input.GetMouseButtonDown(1))
                      || Runtime.Settings.GetBinding(BindingAction.Screenshot).WasPressed(Input);
        if (pressed && pending is null) TakeScreenshot();
    }

    /// Claims a free name in the screenshot folder and asks for the picture after this frame is drawn.
    public void TakeScreenshot()
    {
        var folder = Runtime.Settings.ScreenshotFolder;
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = ClaimName(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"screenshot: cannot save into '{folder}': {e.Message}");
            ShowNotice($"Screenshot not saved: {e.Message}", failed: true);
            return;
        }
        pending = path;
        // The notice of an earlier picture is no part of the next one.
        noticeRoot?.SetActive(false);
        Runtime.Rendering.RequestScreenshot(path, CaptureScale, onCaptured);
    }

    /// Creates an empty file under the first free name, so nothing can take it (nor be replaced)
    /// while the picture is drawn.
    private string ClaimName(string folder)
    {
        var n = names!.Next(100, 100000);
        var stem = "screen" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 1; i <= MaxNameTries; i++)
        {
            var name = i == 1 ? stem + ".png" : $"{stem}-{i}.png";
            var path = Path.Combine(folder, name);
            if (File.Exists(path)) continue;
            try
            {
                using (new FileStream(path, FileMode.CreateNew, FileAccess.Write)) { }
                return path;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Taken between the look and the claim: try the next name.
            }
        }
        throw new IOException($"no free name for '{stem}.png' after {MaxNameTries} tries");
    }

    private void Captured(ScreenshotResult result)
    {
        pending = null;
        if (result.Saved)
        {
            Log.Info($"screenshot: saved '{result.Path}'");
            ShowNotice("Screenshot saved: " + Path.GetFileName(result.Path), failed: false);
            return;
        }
        // Give the claimed name back: an empty file is no picture.
        try
        {
            var file = new FileInfo(result.Path);
            if (file.Exists && file.Length == 0) file.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        Log.Warn($"screenshot: could not save '{result.Path}': {result.Error}");
        ShowNotice("Screenshot not saved: " + result.Error, failed: true);
    }

    private void ShowNotice(string message, bool failed)
    {
        LastNotice = message;
        if (noticeRoot is null || noticeRoot.IsDestroyed) BuildNotice();
        noticeText!.text = message;
        noticeText.color = failed ? FailedColor : SavedColor;
        noticeRoot!.SetActive(true);
        noticeUntil = Time.UnscaledTime + NoticeSeconds;
    }

    /// A small rounded strip low in the middle of the screen, over every other canvas, never in the way of a click.
    private void BuildNotice()
    {
        var root = Scene.CreateEntity("ScreenshotNotice");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().sortOrder = 1000;
        var strip = Scene.CreateEntity("Strip", root.Transform).AddComponent<RectTransform>();
        strip.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(640f, 42f));
        var back = strip.Entity.AddComponent<Image>();
        back.color = NoticeBack;
        back.sprite = Sprite.RoundedRect(14f);
        back.raycastTarget = false;
        var label = Scene.CreateEntity("Text", strip.Transform).AddComponent<RectTransform>();
        label.Stretch(16f, 0f, 16f, 0f);
        noticeText = label.Entity.AddComponent<Text>();
        noticeText.fontSize = 20f;
        noticeText.bold = true;
        noticeText.alignment = TextAnchor.MiddleCenter;
        noticeText.wrapping = false;
        noticeText.raycastTarget = false;
        noticeRoot = root;
    }
}
