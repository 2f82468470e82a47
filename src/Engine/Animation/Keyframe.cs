namespace Tami.Engine.Animation;

/// <summary>A key of a float curve: a value at a time with the slopes on either side.</summary>
public record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
