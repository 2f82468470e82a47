namespace Tami.Engine.Frame;

/// <summary>The device language as the operating system reports it.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    French,
    Spanish,
    German,
    Italian,
    Dutch,
    Portuguese,
    Russian,
    Japanese,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Korean,
    Turkish,
    Greek,
    Polish,
    Swedish,
    Norwegian,
    Danish,
    Finnish,
    Czech,
    Hungarian,
    Ukrainian,
    Arabic,
    Hebrew,
}
