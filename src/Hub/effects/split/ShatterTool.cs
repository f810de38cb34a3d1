using System.Numerics;
using VexaEngine;
using VexaEngine.Lua;
using Plane = VexaEngine.Plane;

/// <summary>
/// Cuts its object by planes given in world space: a new scene object for every resulting piece,
/// each with its share of the mesh, the collider, the mass and the motion; the source object goes.
/// When fewer than two pieces come out, the source object stays as it was. The caps of the cut are
/// the pieces' second submesh (the last, for a mesh of several), drawn with the renderer's second
/// material, or its only one.
/// </summary>
[LuaBind]
public class ShatterTool : Component
{
    /// <summary>Logged when a split begins.</summary>
    public const string SplitLog = "Split";

    public int generation = 1;
    public int generationLimit = 3;
    public int cuts = 2;
    public int fastHullCutZoneCount = 10;
    public bool fillCut = true;
    public bool sendPreSplitMessage;
    public bool sendPostSplitMessage;
    public HullType internalHullType = HullType.FastHull;
    /// <summary>Cut with the cap built in strips, for pieces that are bent afterwards.</summary>
    [LuaMember] public bool forBend;
    /// <summary>The object's current hull; pieces made by a split are given theirs.</summary>
    public IHull? hull;
    /// <summary>Centre of the mesh bounds, local.</summary>
    public Vector3 center;
    public bool _followParent;
    /// <summary>A reference set where the object is set up, handed back by <see cref="GetLeftObject"/>.</summary>
    public SceneObject? leftObject;
    public Vector3 targetPoint;

    // Debug point lists: handed on to the pieces (shared, not copied); drawn by OnDrawGizmos.
    /// <summary>After a split, the cut edges of the first piece that has any, as point pairs in the object's space (drawn by OnDrawGizmos).</summary>
    [LuaMember] public List<Vector3> testCutEdges = new();
    /// <summary>Point pairs of the author's own, drawn by OnDrawGizmos; handed on to the pieces.</summary>
    [LuaMember] public List<Vector3> splitTestCutEdges = new();
    /// <summary>Point pairs of the author's own, drawn by OnDrawGizmos; handed on to the pieces.</summary>
    [LuaMember] public List<Vector3> testGizmosCut1Points = new();
    /// <summary>Point pairs of the author's own, drawn by OnDrawGizmos; handed on to the pieces.</summary>
    [LuaMember] public List<Vector3> testGizmosCut5Points = new();

    [NonSerialized] static readonly Random Chance = new();

    /// <summary>How many splits made this object (1 for the original); at least 1.</summary>
    [LuaMember] public int Generation { get => generation; set => generation = Math.Max(1, value); }
    /// <summary>The generation past which Shatter cuts no more; at least 1.</summary>
    [LuaMember] public int GenerationLimit { get => generationLimit; set => generationLimit = Math.Max(1, value); }
    /// <summary>Random planes per <see cref="Shatter"/>; at least 1.</summary>
    [LuaMember] public int Cuts { get => cuts; set => cuts = Math.Max(1, value); }
    /// <summary>Strips of a bend cap, handed to a new hull.</summary>
    [LuaMember] public int FastHullCutZoneCount { get => fastHullCutZoneCount; set => fastHullCutZoneCount = Math.Max(1, value); }
    /// <summary>Close each cut with a cap in the cut material (true unless set); off, the pieces are open shells.</summary>
    [LuaMember] public bool FillCut { get => fillCut; set => fillCut = value; }
    /// <summary>Send "PreSplit" with the planes to the object before cutting.</summary>
    [LuaMember] public bool SendPreSplitMessage { get => sendPreSplitMessage; set => sendPreSplitMessage = value; }
    /// <summary>Send "PostSplit" with the new objects to the object after cutting.</summary>
    [LuaMember] public bool SendPostSplitMessage { get => sendPostSplitMessage; set => sendPostSplitMessage = value; }
    /// <summary>The hull made of the object's mesh at Start (FastHull unless set).</summary>
    [LuaMember] public HullType InternalHullType { get => internalHullType; set => internalHullType = value; }
    /// <summary>Pieces take the source object's parent and local placement.</summary>
    [LuaMember] public bool FollowParent { get => _followParent; set => _followParent = value; }

    /// <summary>Whether this is the original object (generation 1).</summary>
    [LuaMember] public bool IsFirstGeneration => generation == 1;
    /// <summary>Whether the generation limit is reached, so Shatter does nothing.</summary>
    [LuaMember] public bool IsLastGeneration => generation >= generationLimit;
    /// <summary>The centre of the mesh bounds, in world space.</summary>
    [LuaMember] public Vector3 Center => Transform.TransformPoint(center);

    /// <summary>The object set as leftObject where the tool was set up, or nil.</summary>
    [LuaMember] public SceneObject? GetLeftObject() => leftObject;

    protected override void OnCreated() => DebugLines.Prepare();

    protected override void OnFirstFrame() => Start();

    protected override void OnLateFrame()
    {
        if (DebugLines.Enabled) OnDrawGizmos();
    }

    /// <summary>Makes the hull of the object's mesh unless one was given; then the centre of the mesh bounds.</summary>
    [LuaMember]
    public void Start()
    {
        var mesh = GetComponent<MeshFilter>()?.Mesh;
        if (hull == null && mesh != null) hull = MakeHull(mesh);
        if (mesh != null) center = mesh.Bounds.Center;
    }

    IHull MakeHull(Mesh mesh)
    {
        if (internalHullType == HullType.LegacyHull) return new LegacyHull(mesh);
        return new FastHull(mesh, Transform.LocalEulerAngles) { cutZoneCount = fastHullCutZoneCount };
    }

    /// <summary>Sets the strip count of the current hull when it is a fast hull.</summary>
    [LuaMember]
    public void SetCutZoneCount(int count)
    {
        if (hull is FastHull f) f.cutZoneCount = count;
    }

    /// <summary>Cuts by <see cref="Cuts"/> random planes through the world point, unless the generation limit is reached.</summary>
    [LuaMember]
    public void Shatter(Vector3 point)
    {
        if (generation >= generationLimit) return;
        generation++;
        var planes = new Plane[cuts];
        for (int i = 0; i < planes.Length; i++) planes[i] = new Plane(RandomDirection(), point);
        Split(planes);
    }

    static Vector3 RandomDirection()
    {
        while (true)
        {
            var v = new Vector3(Chance.NextSingle() * 2 - 1, Chance.NextSingle() * 2 - 1, Chance.NextSingle() * 2 - 1);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1) return v / MathF.Sqrt(l);
        }
    }

    /// <summary>Cuts the object by the world-space planes, in turn; every piece of one cut is cut by the next.</summary>
    [LuaMember]
    public void Split(Plane[] planes)
    {
        Log.Info(SplitLog);
        if (planes == null || planes.Length == 0 || hull == null || hull.IsEmpty) return;
        var mapper = GetComponent<UvMapper>();
        if (mapper == null)
        {
            Log.Warning(SceneObject.Name + " has no UvMapper attached! Please attach a UvMapper to use the ShatterTool.");
            return;
        }
        if (sendPreSplitMessage) SceneObject.SendNamedMessage("PreSplit", planes);

        var rot = Transform.LocalEulerAngles;
        var pieces = new List<IHull> { hull };
        foreach (var plane in planes)
        {
            var point = Transform.InverseTransformPoint(-plane.Distance * plane.Normal);
            var normal = Transform.InverseTransformDirection(plane.Normal) * Transform.LocalScale;
            if (normal != Vector3.Zero) normal = Vector3.Normalize(normal);
            for (int n = pieces.Count; n > 0; n--)
            {
                var piece = pieces[0];
                pieces.RemoveAt(0);
                IHull a, b;
                if (forBend) piece.SplitForBend(point, normal, fillCut, mapper, out a, out b, rot);
                else piece.Split(point, normal, fillCut, mapper, out a, out b, rot);
                if (!a.IsEmpty) pieces.Add(a);
                if (!b.IsEmpty) pieces.Add(b);
            }
        }

        testCutEdges.Clear();
        foreach (var piece in pieces)
            if (piece is CutHull { CutEdges.Count: > 0 } cutHull) { testCutEdges.AddRange(cutHull.CutEdges); break; }

        SceneObject[] made;
        if (pieces.Count < 2)
        {
            // Nothing was cut off: the object stays as it was (a fresh hull of its own mesh) and stands for the result.
            hull = null;
            Start();
            made = pieces.Count == 0 ? [] : [SceneObject];
        }
        else made = MakePieces(pieces);
        if (sendPostSplitMessage) SceneObject.SendNamedMessage("PostSplit", made);
        if (pieces.Count > 1) SceneObject.Destroy(SceneObject);
    }

    SceneObject[] MakePieces(List<IHull> pieces)
    {
        var meshes = new Mesh[pieces.Count];
        var volumes = new float[pieces.Count];
        float total = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            meshes[i] = pieces[i].GetMesh()!;
            var size = meshes[i].Bounds.Size;
            volumes[i] = size.X * size.Y * size.Z;
            total += volumes[i];
        }

        var filter = GetComponent<MeshFilter>();
        var collider = GetComponent<MeshCollider>();
        var body = GetComponent<RigidBody>();
        if (filter != null) filter.Mesh = null;
        if (collider != null) collider.Mesh = null;

        var made = new SceneObject[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
        {
            var clone = _followParent ? SceneObject.Clone(SceneObject, Transform.Parent) : SceneObject.Clone(SceneObject, null, keepWorld: true);
            if (_followParent)
            {
                clone.Transform.LocalPosition = Transform.LocalPosition;
                clone.Transform.LocalEulerAngles = Transform.LocalEulerAngles;
                clone.Transform.LocalScale = Transform.LocalScale;
            }
            var tool = clone.GetComponent<ShatterTool>()!;
            tool.hull = pieces[i];
            tool.testCutEdges = testCutEdges;
            tool.splitTestCutEdges = splitTestCutEdges;
            tool.testGizmosCut1Points = testGizmosCut1Points;
            tool.testGizmosCut5Points = testGizmosCut5Points;
            if (clone.GetComponent<MeshFilter>() is { } f) f.Mesh = meshes[i];
            if (clone.GetComponent<MeshCollider>() is { } c) c.Mesh = meshes[i];
            if (clone.GetComponent<MeshRenderer>() is { } r) DrawEverySubmesh(r, meshes[i].SubMeshCount);
            if (clone.GetComponent<RigidBody>() is { } rb && body != null)
            {
                rb.Mass = total > 0 ? volumes[i] / total * body.Mass : body.Mass / pieces.Count;
                if (!rb.IsKinematic)
                {
                    rb.Velocity = body.VelocityAtPoint(rb.WorldCenterOfMass);
                    rb.AngularVelocity = body.AngularVelocity;
                }
            }
            tool.center = meshes[i].Bounds.Center;
            made[i] = clone;
        }
        return made;
    }

    // A piece has a cap submesh its source may not have had: without a material of its own it takes the last one.
    static void DrawEverySubmesh(MeshRenderer renderer, int submeshes)
    {
        var materials = renderer.Materials;
        if (materials.Length == 0 || materials.Length >= submeshes) return;
        var all = new Material?[submeshes];
        for (int i = 0; i < submeshes; i++) all[i] = materials[Math.Min(i, materials.Length - 1)];
        renderer.Materials = all;
    }

    /// <summary>The debug point lists as lines (consecutive pairs), while debug lines are on.</summary>
    [LuaMember]
    public void OnDrawGizmos()
    {
        foreach (var list in (ReadOnlySpan<List<Vector3>>)[testCutEdges, splitTestCutEdges, testGizmosCut1Points, testGizmosCut5Points])
            for (int i = 0; i + 1 < list.Count; i += 2)
                DebugLines.Line(Transform.TransformPoint(list[i]), Transform.TransformPoint(list[i + 1]), Color.Yellow);
    }
}
