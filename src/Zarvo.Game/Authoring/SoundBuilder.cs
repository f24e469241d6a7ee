using Zarvo.Engine;
using Zarvo.Game.Sound;

namespace Zarvo.Game.Authoring;

/// <summary>The game's sound: the clips made from <see cref="SoundBank"/>, three sources (effects, UI, music) and the listener.</summary>
internal static class SoundBuilder
{
    /// <summary>Field sounds are fully on one side a little beyond the field's edge, so the wrap is heard but never in one ear only.</summary>
    public const float PanHalfWidth = FieldLayout.HalfWidth * 1.6f;

    /// <param name="set">The clips, from <see cref="SoundBank.Make"/>.</param>
    public static GameSounds Build(ScreensScene screens, GiftScene gift, SoundSet set)
    {
        var go = new GameObject("Sound");
        var sounds = go.AddComponent<GameSounds>();
        sounds.Sounds = set;
        sounds.EffectsSource = Source(go, "Effects", AudioBus.Effects, PanHalfWidth);
        sounds.UiSource = Source(go, "UI", AudioBus.UI, 0f);
        sounds.MusicSource = Source(go, "Music", AudioBus.Music, 0f);
        sounds.Wheel = gift.Wheel;
        sounds.Result = screens.Result;
        return sounds;
    }

    private static AudioSource Source(GameObject parent, string name, AudioBus bus, float panHalfWidth)
    {
        var source = new GameObject(name, parent.Transform).AddComponent<AudioSource>();
        source.Bus = bus;
        source.PanHalfWidth = panHalfWidth;
        return source;
    }
}
