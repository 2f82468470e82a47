using System;

namespace Tami.Game.Services.Locales;

public sealed partial class Localization
{
    /// <summary>The font and size factor of each language; a language left out keeps the label's font and size.</summary>
    [Serializable]
    public sealed class FontMapping
    {
        public FontOverride en_US;
        public FontOverride en_GB;
        public FontOverride fr_CA;
        public FontOverride fr_FR;
        public FontOverride es_LA;
        public FontOverride es_ES;
        public FontOverride de_DE;
        public FontOverride it_IT;
        public FontOverride nl_NL;
        public FontOverride pt_PT;
        public FontOverride ru_RU;
        public FontOverride ja_JA;
        public FontOverride zh_HS;
        public FontOverride zh_HT;
        public FontOverride ko_KO;
        public FontOverride tr_TR;

        public FontMapping()
            : this(FontOverride.Default)
        {
        }

        /// <summary>Every language with the same font and factor.</summary>
        public FontMapping(string font, float scaleFactor)
            : this(new FontOverride(font, scaleFactor))
        {
        }

        private FontMapping(FontOverride language)
        {
            en_US = language;
            en_GB = language;
            fr_CA = language;
            fr_FR = language;
            es_LA = language;
            es_ES = language;
            de_DE = language;
            it_IT = language;
            nl_NL = language;
            pt_PT = language;
            ru_RU = language;
            ja_JA = language;
            zh_HS = language;
            zh_HT = language;
            ko_KO = language;
            tr_TR = language;
        }

        public static FontMapping Default => new();

        public FontOverride Get(Language language) => language switch
        {
            Language.en_US => en_US,
            Language.en_GB => en_GB,
            Language.fr_CA => fr_CA,
            Language.fr_FR => fr_FR,
            Language.es_LA => es_LA,
            Language.es_ES => es_ES,
            Language.de_DE => de_DE,
            Language.it_IT => it_IT,
            Language.nl_NL => nl_NL,
            Language.pt_PT => pt_PT,
            Language.ru_RU => ru_RU,
            Language.ja_JA => ja_JA,
            Language.zh_HS => zh_HS,
            Language.zh_HT => zh_HT,
            Language.ko_KO => ko_KO,
            Language.tr_TR => tr_TR,
            _ => FontOverride.Default,
        };
    }
}
