using Zarvo.Engine;

namespace Zarvo.Testing;

/// <summary>
/// The engine's process-wide state, put back to start-up values. Every scene test base calls it when a test begins
/// and when it ends, so no test relies on what the one before it left behind.
/// </summary>
public static class EngineState
{
    /// <summary>The xunit collection of tests that touch this state; each test project defines it, not parallel.</summary>
    public const string Collection = "Engine state";

    /// <summary>The seed every test starts from; a test that needs another sets its own.</summary>
    public const int Seed = 1234;

    public static void Reset()
    {
        Time.Reset();
        Application.Reset();
        Physics2D.Reset();
        ParticleSystem.Gravity = Physics2D.DefaultGravity;
        Screen.Width = 540;
        Screen.Height = 960;
        Screen.Scale = 1f;
        GameRandom.InitState(Seed);
        Font.Default = new Font(null);
        PreferencesStore.Current = PreferencesStore.CreateInMemory();
        Network.ReachabilityOverride = null;
        AudioMixer.Current = null;
    }
}
