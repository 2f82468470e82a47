namespace Tami.Game.Services;

/// <summary>The game's languages; the values are stored, keep them.</summary>
public enum Language
{
    en_GB = 0,
    en_US = 1,
    fr_CA = 2,
    fr_FR = 3,
    es_LA = 4,
    es_ES = 5,
    de_DE = 6,
    it_IT = 7,
    nl_NL = 8,
    pt_PT = 9,
    ru_RU = 10,
    ja_JA = 11,
    zh_HS = 12,
    zh_HT = 13,
    ko_KO = 14,
    tr_TR = 15,
}
