using System;

namespace Tami.Game.Services.Locales;

/// <summary>Languages with their regional variants taken together; 0 is none.</summary>
[Flags]
public enum LanguageGroup : uint
{
    None = 0,
    English = 1,
    French = 2,
    Spanish = 4,
    German = 8,
    Italian = 16,
    Dutch = 32,
    Portuguese = 64,
    Russian = 128,
    Japanese = 256,
    Chinese_S = 512,
    Chinese_T = 1024,
    Korean = 2048,
    Turkish = 4096,
}
