using Treadfire.Engine.Core;
using Treadfire.Engine.Input;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Services;

/// The desktop review dialog: "Enjoying Treadfire?" with a row of five stars and a "not now" button.
/// A star lights itself and those before it, thanks the player in place of "not now" and closes the
/// dialog a moment later (real time, so it works over a frozen battle); "not now" or Escape closes it
/// at once.
public sealed class ReviewDialog : Behaviour
{
    public const string Question = "Enjoying Treadfire?";
    public const string NotNow = "not now";

    // Set by the dialog template.
    public Button[] stars = Array.Empty<Button>();
    public Image[] starImages = Array.Empty<Image>();
    public Button? notNowButton;
    public Text? thanksText;
    public Color litColor = new(1f, 0.78f, 0.24f);
    public float closeDelay = 1.2f;

    /// Run once when the dialog goes away.
    public Action? closed;

    private float closeAt = -1f;

    /// The stars the player gave; 0 until a star is pressed.
    public int Rating { get; private set; }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Runtime.UI.ModalScreen, Entity)) Runtime.UI.ModalScreen = null;
    }

    protected override void Awake()
    {
        // While it is up the dialog has the keys: nothing under it answers Enter, Escape or the arrows.
        Runtime.UI.ModalScreen = Entity;
        for (int i = 0; i < stars.Length; i++)
        {
            var count = i + 1;
            stars[i].onClick.AddListener(() => Rate(count));
        }
        notNowButton?.onClick.AddListener(Close);
    }

    public void Rate(int count)
    {
        if (Rating > 0) return;
        Rating = count;
        for (int i = 0; i < starImages.Length; i++) if (i < count) starImages[i].color = litColor;
        if (thanksText is not null) thanksText.Entity.SetActive(true);
        notNowButton?.Entity.SetActive(false);
        closeAt = Time.UnscaledTime + closeDelay;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) || (closeAt >= 0f && Time.UnscaledTime >= closeAt)) Close();
    }

    public void Close()
    {
        if (IsDestroyed || Entity.IsDestroyed) return;
        var done = closed;
        closed = null;
        Scene.Destroy(Entity);
        done?.Invoke();
    }
}
