using System.Globalization;
using Treadfire.Engine.Core;
using Treadfire.Engine.Input;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Services;

/// The desktop games service's leaderboard view: one column per board with its best ten entries, the
/// player's best entry highlighted, and a close button bound to <see cref="Close"/> (Escape closes it
/// too). The view template builds it and <see cref="LocalGamesService.ShowLeaderboardUI"/> fills it.
public sealed class LeaderboardView : Behaviour
{
    // Set by the view template: per column, its caption, its rows and the line shown while it is empty.
    public Text[] titles = Array.Empty<Text>();
    public LeaderboardRow[][] rows = Array.Empty<LeaderboardRow[]>();
    public Text[] emptyTexts = Array.Empty<Text>();
    public Button? closeButton;
    public Color rowColor = new(1f, 1f, 1f, 0.05f);
    public Color bestColor = new(1f, 0.78f, 0.24f, 0.30f);

    /// Each column's entries as shown, and which row (or -1) is the player's best.
    public IReadOnlyList<LeaderboardEntry>[] Shown { get; private set; } = Array.Empty<IReadOnlyList<LeaderboardEntry>>();
    public int[] Highlighted { get; private set; } = Array.Empty<int>();

    // While it is up the view has the keys: the screens under it leave Enter, Escape and the arrows alone.
    protected override void Awake() => Runtime.UI.ModalScreen = Entity;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Runtime.UI.ModalScreen, Entity)) Runtime.UI.ModalScreen = null;
    }

    public void Fill(LeaderboardStore store, (string Id, string Title)[] boards, string playerName)
    {
        var columns = Math.Min(boards.Length, rows.Length);
        Shown = new IReadOnlyList<LeaderboardEntry>[columns];
        Highlighted = new int[columns];
        for (int c = 0; c < columns; c++)
        {
            if (c < titles.Length) titles[c].text = boards[c].Title;
            var entries = store.Top(boards[c].Id, rows[c].Length);
            Shown[c] = entries;
            // Entries come best first, so the player's first entry is the player's best.
            var best = -1;
            for (int i = 0; i < entries.Count && best < 0; i++)
                if (entries[i].Player == playerName) best = i;
            Highlighted[c] = best;
            for (int i = 0; i < rows[c].Length; i++) FillRow(rows[c][i], i < entries.Count ? entries[i] : null, i, i == best);
            if (c < emptyTexts.Length) emptyTexts[c].Entity.SetActive(entries.Count == 0);
        }
    }

    private void FillRow(LeaderboardRow row, LeaderboardEntry? entry, int index, bool best)
    {
        row.Entity.SetActive(entry is not null);
        if (entry is null) return;
        if (row.rank is not null) row.rank.text = (index + 1).ToString(CultureInfo.InvariantCulture);
        if (row.player is not null) row.player.text = entry.Player;
        if (row.score is not null) row.score.text = entry.Score.ToString("N0", CultureInfo.InvariantCulture);
        if (row.date is not null) row.date.text = entry.Date.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture);
        if (row.strip is not null) row.strip.color = best ? bestColor : rowColor;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Close();
    }

    public void Close() => Scene.Destroy(Entity);
}
