using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Match;

/// <summary>
/// Puts collectibles on the field by rules: each rule counts match events and, after a random number of them
/// between its minimum and maximum, puts a copy of its template at a random point of the spawn zone. The match
/// controller clears the field and resets the rules at match start; a continue keeps the counts. Copies that leave
/// the field (collected or cleared) are switched off and kept for the next spawn of their template, so a long match
/// clones each template only as often as copies of it are on the field at once.
/// </summary>
public sealed class CollectiblesSpawnManager : SingletonBehaviour<CollectiblesSpawnManager>
{
    public enum EventType
    {
        OnScore = 0,
    }

    [Serializable]
    public sealed class SpawnRule
    {
        public EventType eventType;
        public Collectible? collectibleTemplate;
        public int minEventCount;
        public int maxEventCount;
        public int eventCount;
        public int eventCountRequired;

        /// <summary>Starts counting again towards a fresh random number of events, both bounds included.</summary>
        public void Reset()
        {
            eventCount = 0;
            eventCountRequired = GameRandom.Range(minEventCount, maxEventCount + 1);
        }
    }

    /// <summary>Centre of the spawn zone relative to the manager, world units.</summary>
    public Vector2 spawnZoneCenter;

    /// <summary>Width and height of the spawn zone, world units.</summary>
    public Vector2 spawnZoneSize;

    public SpawnRule[] spawnRules = [];

    /// <summary>Copies of each template kept ready from match start: as many as are usually on the field at once.</summary>
    public int sparesPerTemplate = 3;

    // Room for more stars at once than a match shows, so a spawn grows no list.
    private const int StarsAhead = 16;

    [NonSerialized] private readonly List<Collectible> _collectibles = new(StarsAhead);
    [NonSerialized] private readonly List<(Collectible Template, Collectible Copy)> _spare = new(StarsAhead);
    [NonSerialized] private readonly Dictionary<Collectible, Collectible> _templateOf = new(StarsAhead);

    public Vector3 SpawnZoneCenter => Transform.Position + new Vector3(spawnZoneCenter.X, spawnZoneCenter.Y, 0f);

    /// <summary>Collectibles spawned and not yet removed, oldest first.</summary>
    public IReadOnlyList<Collectible> Collectibles => _collectibles;

    protected override void OnEnable()
    {
        base.OnEnable();
        ScoreCounter.OnScore += OnScore;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ScoreCounter.OnScore -= OnScore;
    }

    /// <summary>Takes every collectible off the field.</summary>
    public void DestroyAllCollectibles()
    {
        foreach (var collectible in _collectibles) PutAway(collectible);
        _collectibles.Clear();
    }

    /// <summary>Whether this manager made the collectible (and so takes it back when it leaves the field).</summary>
    public bool Made(Collectible collectible) => _templateOf.ContainsKey(collectible);

    /// <summary>
    /// Starts every rule's count again, and makes sure each template has <see cref="sparesPerTemplate"/> copies
    /// put away, so that a spawn in the match only switches one on instead of cloning it mid-frame.
    /// </summary>
    public void ResetAllSpawnRules()
    {
        foreach (var rule in spawnRules)
        {
            if (rule is null) continue;
            rule.Reset();
            var template = rule.collectibleTemplate;
            if (!template.IsAlive()) continue;
            for (var n = Spares(template); n < sparesPerTemplate; n++) MakeSpare(template);
        }
    }

    private int Spares(Collectible template)
    {
        var n = 0;
        foreach (var (made, copy) in _spare)
        {
            if (ReferenceEquals(made, template) && copy.IsAlive()) n++;
        }
        return n;
    }

    private void MakeSpare(Collectible template)
    {
        var copy = ObjectExtensions.CreateInstance(template, null, null);
        _templateOf[copy] = template;
        if (copy.GameObject.ActiveSelf) copy.GameObject.SetActive(false);
        foreach (var animator in copy.GetComponentsInChildren<Animator>(true)) animator.Prepare();
        _spare.Add((template, copy));
    }

    private void OnScore(ZarvoBall ball, int scoreForBall) => ProcessEvent(EventType.OnScore);

    private void ProcessEvent(EventType type)
    {
        foreach (var rule in spawnRules)
        {
            if (rule is null || rule.eventType != type) continue;
            rule.eventCount += 1;
            if (rule.eventCount < rule.eventCountRequired) continue;
            rule.Reset();
            Spawn(rule.collectibleTemplate);
        }
    }

    private void Spawn(Collectible? template)
    {
        if (!template.IsAlive())
        {
            Log.Error($"{nameof(CollectiblesSpawnManager)} on '{Name}': a spawn rule has no collectible template");
            return;
        }
        var clone = TakeSpare(template);
        if (clone is null)
        {
            clone = ObjectExtensions.CreateInstance(template, null, null);
            _templateOf[clone] = template;
        }
        var rx = GameRandom.Range(-spawnZoneSize.X / 2f, spawnZoneSize.X / 2f);
        var ry = GameRandom.Range(-spawnZoneSize.Y / 2f, spawnZoneSize.Y / 2f);
        var at = SpawnZoneCenter + Vector3.UnitX * rx + Vector3.UnitY * ry;
        clone.Transform.Position = new Vector3(at.X, at.Y, Transform.Position.Z);
        if (!clone.GameObject.ActiveSelf) clone.GameObject.SetActive(true);
        _collectibles.Add(clone);
    }

    private Collectible? TakeSpare(Collectible template)
    {
        for (var i = _spare.Count - 1; i >= 0; i--)
        {
            var (made, copy) = _spare[i];
            if (!copy.IsAlive())
            {
                _spare.RemoveAt(i);
                _templateOf.Remove(copy);
                continue;
            }
            if (!ReferenceEquals(made, template)) continue;
            _spare.RemoveAt(i);
            return copy;
        }
        return null;
    }

    private void PutAway(Collectible collectible)
    {
        if (!collectible.IsAlive())
        {
            _templateOf.Remove(collectible);
            return;
        }
        if (!_templateOf.TryGetValue(collectible, out var template))
        {
            Destroy(collectible.GameObject);
            return;
        }
        if (collectible.GameObject.ActiveSelf) collectible.GameObject.SetActive(false);
        _spare.Add((template, collectible));
    }

    protected override void Update()
    {
        // Collected (switched off) or destroyed by others; the order of the rest is kept.
        for (var i = 0; i < _collectibles.Count; i++)
        {
            var c = _collectibles[i];
            if (c.IsAlive() && c.GameObject.ActiveSelf) continue;
            _collectibles.RemoveAt(i--);
            PutAway(c);
        }
    }

}
