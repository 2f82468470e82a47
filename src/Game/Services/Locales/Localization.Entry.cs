using System;

namespace Tami.Game.Services.Locales;

public sealed partial class Localization
{
    /// <summary>One text in every language; the key is the authored text that it replaces.</summary>
    [Serializable]
    public struct Entry
    {
        public string id;
        public string en_US = string.Empty;
        public string en_GB = string.Empty;
        public string fr_CA = string.Empty;
        public string fr_FR = string.Empty;
        public string es_LA = string.Empty;
        public string es_ES = string.Empty;
        public string de_DE = string.Empty;
        public string it_IT = string.Empty;
        public string nl_NL = string.Empty;
        public string pt_PT = string.Empty;
        public string ru_RU = string.Empty;
        public string ja_JA = string.Empty;
        public string zh_HS = string.Empty;
        public string zh_HT = string.Empty;
        public string ko_KO = string.Empty;
        public string tr_TR = string.Empty;

        public Entry()
            : this(string.Empty)
        {
        }

        /// <summary>A key with all its texts empty.</summary>
        public Entry(string id)
        {
            this.id = id;
        }

        /// <summary>The text in <paramref name="language"/>, empty for a value that is not a language (the key is not looked at).</summary>
        public readonly string GetLocalization(string id, Language language) => (language switch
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
            _ => null,
        }) ?? string.Empty;
    }
}
