namespace Treadfire.Engine.UI;

public enum ImageType
{
    /// The sprite stretched over the whole rectangle.
    Simple,

    /// Only a part given by <see cref="Image.fillAmount"/> is shown (health bars, cooldowns).
    Filled,
}
