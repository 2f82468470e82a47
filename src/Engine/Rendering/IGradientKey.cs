namespace Tami.Engine.Rendering;

internal interface IGradientKey
{
    float Time { get; }
}
