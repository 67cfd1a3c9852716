using System.Collections;
using Treadfire.Engine.Core;
using Treadfire.Engine.UI;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Frontend;

/// The last screen of the menu scene. Once its fade-in has finished it loads the battle stored in
/// "level" in the background and fills its bar while the battle is built; when the battle is ready it
/// replaces the menu scene, and this screen with it. A stored value that names no battle (the menu
/// itself, a negative number, something past the build list) plays <see cref="fallbackLevel"/>
/// instead and says so in the log.
public sealed class LoadingMenu : BaseMenu
{
    // Set by the menu scene.
    public Image? loadingBar;

    /// What the screen says it is loading ("WORLD 1 - LEVEL 3"), and how to say it for a build index.
    public Text? levelLabel;
    public Func<int, string>? describeLevel;

    /// Build index played when "level" names no battle scene: world 1 level 1.
    public int fallbackLevel = 1;

    /// The load under way, once started.
    public SceneLoadOperation? Loading { get; private set; }

    public override void Show()
    {
        var index = BattleIndex();
        if (levelLabel is not null && describeLevel is not null) levelLabel.text = describeLevel(index);
        if (loadingBar is not null) loadingBar.fillAmount = 0f;
        base.Show();
    }

    protected override void ShowActions()
    {
        base.ShowActions();
        var index = BattleIndex();
        if (index != ProfileKeys.Level.Get(Store))
            Log.Warn($"level {ProfileKeys.Level.Get(Store)} names no battle scene; loading build index {index} instead");
        StartCoroutine(LoadLevelAsync(index));
    }

    public IEnumerator LoadLevelAsync(int sceneIndex)
    {
        var load = Runtime.Scenes.LoadSceneAsync(sceneIndex);
        Loading = load;
        while (!load.IsDone)
        {
            if (loadingBar is not null) loadingBar.fillAmount = BarFill(load.Progress);
            yield return null;
        }
    }

    /// The bar for a reported progress: building runs to 0.9, so the bar is full once building is done.
    public static float BarFill(float progress) => Math.Clamp(progress / 0.9f, 0f, 1f);

    private int BattleIndex()
    {
        var index = ProfileKeys.Level.Get(Store);
        return index >= 1 && Runtime.Scenes.IsValidBuildIndex(index) ? index : fallbackLevel;
    }
}
