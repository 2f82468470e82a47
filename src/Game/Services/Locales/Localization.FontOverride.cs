using System;

namespace Tami.Game.Services.Locales;

public sealed partial class Localization
{
    /// <summary>A language's font family (empty: the label's own) and the factor on the label's size.</summary>
    [Serializable]
    public struct FontOverride
    {
        public string font;
        public float scaleFactor;

        public FontOverride()
            : this(string.Empty, 1f)
        {
        }

        public FontOverride(string font, float scaleFactor)
        {
            this.font = font;
            this.scaleFactor = scaleFactor;
        }

        public static FontOverride Default => new();
    }
}
