using Zarvo.Engine;
using Zarvo.Game.Content;
using Zarvo.Game.Effects;
using Zarvo.Game.Frame;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Match;

/// <summary>Creates the ball of a match from the template, at the spawn point, in the player's selected skin.</summary>
public sealed class BallFactory : SingletonBehaviour<BallFactory>
{
    private ZarvoBall? _ballTemplate;
    private Transform? _spawnPoint;

    /// <summary>The ball that is cloned for each match.</summary>
    public ZarvoBall? BallTemplate
    {
        get => _ballTemplate;
        set => _ballTemplate = value;
    }

    /// <summary>Where a new ball is placed (position and rotation).</summary>
    public Transform? SpawnPoint
    {
        get => _spawnPoint;
        set => _spawnPoint = value;
    }

    /// <summary>A new ball ready for play, or null when no factory is registered.</summary>
    public static ZarvoBall? CreateBall()
    {
        if (instance is not { } factory) return null;
        if (!factory._ballTemplate.IsAlive())
        {
            Log.Error($"{nameof(BallFactory)} on '{factory.Name}' has no ball template.");
            return null;
        }

        var selected = PlayerProfile.SelectedBall;
        var content = ContentDatabase.instance?.GetContentById<BallContent>(selected);
        var ball = ObjectExtensions.CreateInstance(factory._ballTemplate, null, factory._spawnPoint);
        if (content is not null) ball.Init(content);
        else Log.Error($"{nameof(BallFactory)}: no ball skin with id '{selected}'; the ball keeps the template's look.");
        ball.GameObject.AddComponent<ShadowCaster>();
        return ball;
    }
}
