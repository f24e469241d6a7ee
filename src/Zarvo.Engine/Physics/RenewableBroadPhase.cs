using System.Reflection;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;


namespace Zarvo.Engine;

/// <summary>
/// Aether's dynamic-tree broad phase behind a seam that can start it afresh. The world keeps its broad phase for
/// life; this lets <see cref="PhysicsWorld2D"/> grow the world's pools with a throw-away pile of bodies and then give
/// the scene the tree a new world would have (a used tree hands out proxy ids in another order, and that order
/// decides the order in which contacts are made and solved).
/// </summary>
internal sealed class RenewableBroadPhase : IBroadPhase
{
    /// <summary>Pairs and moved proxies the renewed tree has room for before it grows its buffers.</summary>
    public const int BufferCapacity = 256;

    private DynamicTreeBroadPhase _tree = new();

    /// <summary>
    /// Starts again with an empty tree whose pair and move buffers already hold <see cref="BufferCapacity"/>
    /// entries; only while it holds no proxy. Aether offers no way to size them, so they are set by name: if a
    /// later Aether names them otherwise, the buffers start small and grow as before.
    /// </summary>
    public void Renew()
    {
        if (_tree.ProxyCount != 0) throw new InvalidOperationException("the broad phase still holds proxies");
        _tree = new DynamicTreeBroadPhase();
        Presize(_tree, "_pairBuffer", "_pairCapacity");
        Presize(_tree, "_moveBuffer", "_moveCapacity");
    }

    private static void Presize(DynamicTreeBroadPhase tree, string bufferName, string capacityName)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic;
        var type = typeof(DynamicTreeBroadPhase<FixtureProxy>);
        var field = type.GetField(bufferName, flags);
        var capacity = type.GetField(capacityName, flags);
        if (field is null || capacity is null || !field.FieldType.IsArray || capacity.FieldType != typeof(int)) return;
        if (field.GetValue(tree) is Array old && old.Length >= BufferCapacity) return;
        // The tree is new and empty: nothing in the old buffer needs copying.
        var buffer = Array.CreateInstanceFromArrayType(field.FieldType, BufferCapacity);
        field.SetValue(tree, buffer);
        capacity.SetValue(tree, buffer.Length);
    }

    public int ProxyCount => _tree.ProxyCount;

    public void UpdatePairs(BroadphaseDelegate callback) => _tree.UpdatePairs(callback);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestOverlap(proxyIdA, proxyIdB);

    public int AddProxy(ref AABB aabb) => _tree.AddProxy(ref aabb);

    public void RemoveProxy(int proxyId) => _tree.RemoveProxy(proxyId);

    public void MoveProxy(int proxyId, ref AABB aabb, Vector2 displacement) => _tree.MoveProxy(proxyId, ref aabb, displacement);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetProxy(proxyId, ref proxy);

    public FixtureProxy GetProxy(int proxyId) => _tree.GetProxy(proxyId);

    public void TouchProxy(int proxyId) => _tree.TouchProxy(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);

    public void ShiftOrigin(Vector2 newOrigin) => _tree.ShiftOrigin(newOrigin);
}
