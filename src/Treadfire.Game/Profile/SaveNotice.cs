using Treadfire.Engine.Core;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Profile;

/// The banner that tells the player their progress is not reaching the disk ("Progress cannot be saved:
/// disk full"), shown from the first failed save until a save works again. It listens to the key store;
/// the store keeps retrying on its own. Every scene carries one (see <c>SaveNoticeTemplate</c>).
public sealed class SaveNotice : Behaviour
{
    public const string Prefix = "Progress cannot be saved: ";

    // Set by the template.
    public Entity? banner;
    public Text? message;

    private Action<string?>? _listener;

    /// The text shown while a save problem stands, or null while saving works.
    public string? Shown => banner is { ActiveSelf: true } && message is not null ? message.text : null;

    protected override void Awake()
    {
        _listener = OnProblem;
        Store.SaveProblemChanged += _listener;
    }

    protected override void Start() => OnProblem(Store.SaveProblem);

    protected override void OnDestroy()
    {
        if (_listener is not null) Store.SaveProblemChanged -= _listener;
    }

    private void OnProblem(string? reason)
    {
        if (message is not null && reason is not null) message.text = Prefix + reason;
        banner?.SetActive(reason is not null);
    }
}
