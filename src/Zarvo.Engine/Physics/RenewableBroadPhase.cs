using System.Diagnostics.CodeAnalysis;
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
    /// <summary>Moved proxies the renewed tree has room for before it grows its buffer.</summary>
    public const int BufferCapacity = 256;

    /// <summary>
    /// Pairs the renewed tree has room for: the first step after a fresh start queries every proxy of the scene,
    /// and each touching pair comes up once from each side.
    /// </summary>
    public const int PairCapacity = 4096;

    /// <summary>Nodes of the renewed tree (two for every proxy but the first): the scene's shapes and more.</summary>
    public const int NodeCapacity = 1024;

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
        Presize(_tree, "_pairBuffer", "_pairCapacity", PairCapacity);
        Presize(_tree, "_moveBuffer", "_moveCapacity", BufferCapacity);
        PresizeNodes(_tree);
    }

    private static void Presize(DynamicTreeBroadPhase tree, string bufferName, string capacityName, int size)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic;
        var type = typeof(DynamicTreeBroadPhase<FixtureProxy>);
        var field = type.GetField(bufferName, flags);
        var capacity = type.GetField(capacityName, flags);
        if (field is null || capacity is null || !field.FieldType.IsArray || capacity.FieldType != typeof(int)) return;
        if (field.GetValue(tree) is Array old && old.Length >= size) return;
        // The tree is new and empty: nothing in the old buffer needs copying.
        var buffer = Array.CreateInstanceFromArrayType(field.FieldType, size);
        field.SetValue(tree, buffer);
        capacity.SetValue(tree, buffer.Length);
    }

    /// <summary>
    /// Gives the new tree's node pool <see cref="NodeCapacity"/> free nodes, linked in order as the tree links the
    /// nodes it grows by, so it hands out the same ids as when it grows on the way (and allocates nothing when the
    /// scene's shapes go in, nor when a parked body comes back). Left as it is if Aether's names differ.
    /// </summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, "nkast.Aether.Physics2D.Collision.TreeNode`1", "Aether.Physics2D")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The node type's fields are kept by the DynamicDependency above; without them the pool keeps its size.")]
    private static void PresizeNodes(DynamicTreeBroadPhase broadPhase)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic;
        var treeField = typeof(DynamicTreeBroadPhase<FixtureProxy>).GetField("_tree", flags);
        if (treeField?.GetValue(broadPhase) is not DynamicTree<FixtureProxy> tree) return;
        var type = typeof(DynamicTree<FixtureProxy>);
        var nodesField = type.GetField("_nodes", flags);
        var capacityField = type.GetField("_nodeCapacity", flags);
        var countField = type.GetField("_nodeCount", flags);
        var freeField = type.GetField("_freeList", flags);
        if (nodesField is null || capacityField is null || countField is null || freeField is null) return;
        var nodeType = nodesField.FieldType.GetElementType();
        var next = nodeType?.GetField("Parent", flags);
        var height = nodeType?.GetField("Height", flags);
        if (next?.FieldType != typeof(int) || height?.FieldType != typeof(int)) return;
        if (nodesField.GetValue(tree) is not Array old || old.Length >= NodeCapacity) return;
        if (capacityField.GetValue(tree) is not int capacity || capacity != old.Length) return;
        if (countField.GetValue(tree) is not 0 || freeField.GetValue(tree) is not 0) return;
        var nodes = Array.CreateInstanceFromArrayType(nodesField.FieldType, NodeCapacity);
        Array.Copy(old, nodes, old.Length);
        // The new tree's free list runs 0, 1, 2 ... to its last node; it now runs on to the last of the larger pool.
        // One boxed free node, copied into each place with its link: a free node holds nothing else.
        var node = nodes.GetValue(old.Length - 1)!;
        height.SetValue(node, -1);
        for (var i = old.Length - 1; i < NodeCapacity; i++)
        {
            next.SetValue(node, i + 1 < NodeCapacity ? i + 1 : -1);
            nodes.SetValue(node, i);
        }
        nodesField.SetValue(tree, nodes);
        capacityField.SetValue(tree, NodeCapacity);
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
