namespace Zarvo.Engine;

/// <summary>Runs a scene's frames in place of its host while set as <see cref="Scene.Playback"/>.</summary>
public interface IFramePlayback
{
    /// <summary>Called once per host frame with its real length in seconds; runs zero or more <see cref="Scene.Frame"/>.</summary>
    void Tick(Scene scene, float rawDeltaTime);
}
