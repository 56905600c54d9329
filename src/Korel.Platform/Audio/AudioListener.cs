namespace Korel.Platform;

/// <summary>Marks the camera that hears; a scene's sounds play only while some enabled listener exists.</summary>
public sealed class AudioListener : Component
{
}
