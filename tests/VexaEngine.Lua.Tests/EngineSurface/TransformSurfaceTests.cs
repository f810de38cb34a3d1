/*
 * Checks transforms, UI rectangles and plain rectangles as Lua scripts use them: hierarchy, poses,
 * layout and error messages. Each test builds its objects in one chunk and returns plain values
 * for C# to compare. Poses go through the Lua function r that the constructor defines, because
 * rotation and scaling leave small float errors.
 */
namespace VexaEngine.Lua.Tests.EngineSurface;

public class TransformSurfaceTests : EngineSurfaceTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so r exists before any test body runs. For
    /// example, 0.70711 becomes floor(707.61) / 1000 = 0.707.
    /// </summary>
    public TransformSurfaceTests()
    {
        // r(x) rounds to three places, so float poses compare exactly.
        Run("function r(x) return math.floor(x * 1000 + 0.5) / 1000 end");
    }

    [Fact]
    public void The_hierarchy_is_walked_and_reordered_from_Lua()
    {
        // The children are first a, b, and moving b to the front gives "ba". That order is stored
        // before a is moved back to index 0, so both changes show in the result. Find follows a
        // path from the transform's direct children, so "b/leaf" is found while "leaf" alone, one
        // level deeper, gives nil.
        var r = Run("""
            local root = VexaEngine.SceneObject.New("root").Transform
            local a = VexaEngine.SceneObject.New("a").Transform
            local b = VexaEngine.SceneObject.New("b").Transform
            local leaf = VexaEngine.SceneObject.New("leaf").Transform
            a:SetParent(root)
            b.Parent = root
            leaf:SetParent(b)
            b:SetAsFirstSibling()
            local order = root:GetChild(0).SceneObject.Name .. root:GetChild(1).SceneObject.Name
            a.SiblingIndex = 0
            return root.ChildCount, order, a.SiblingIndex, root:Find("b/leaf") == leaf, root:Find("leaf"), leaf.Root == root,
                   leaf:IsChildOf(root), root:IsChildOf(leaf)
            """);
        Assert.Equal(new object?[] { 2.0, "ba", 0.0, true, null, true, true, false }, r);
    }

    [Fact]
    public void A_child_index_out_of_range_is_a_Lua_error_naming_the_member()
    {
        Assert.Contains("Transform.GetChild", Fails("VexaEngine.SceneObject.New('x').Transform:GetChild(3)"));
    }

    [Fact]
    public void Local_and_world_poses_follow_the_parent()
    {
        // The point (1, 0, 0) is scaled to (2, 0, 0), turned 90 degrees to (0, 2, 0) and moved to
        // (10, 2, 0). The inverse brings it back to x = 1. A direction is only turned, giving y =
        // 1, while a vector is also scaled, giving y = 2. After the turn the parent's Right points
        // along +y and its Up along -x.
        var r = Run("""
            local p = VexaEngine.SceneObject.New("p").Transform
            local c = VexaEngine.SceneObject.New("c").Transform
            p.Position = Vector3.New(10, 0, 0)
            p.LocalScale = Vector3.New(2, 2, 2)
            p.LocalEulerAngles = Vector3.New(0, 0, 90)
            c:SetParent(p, false)
            c.LocalPosition = Vector3.New(1, 0, 0)
            local w = c.Position
            local tp = p:TransformPoint(Vector3.New(1, 0, 0))
            local back = p:InverseTransformPoint(w)
            local dir = p:TransformDirection(Vector3.New(1, 0, 0))
            local vec = p:TransformVector(Vector3.New(1, 0, 0))
            return r(w.x), r(w.y), r(tp.y), r(back.x), r(dir.y), r(vec.y), r(c.LossyScale.x), r(c.EulerAngles.z), r(p.Right.y), r(p.Up.x)
            """);
        Assert.Equal(new object?[] { 10.0, 2.0, 2.0, 1.0, 1.0, 2.0, 2.0, 90.0, 1.0, -1.0 }, r);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_unless_told_not_to()
    {
        // With the world pose kept, the local x becomes 1 - 5 = -4. With false the local x stays
        // 1, so the object moves to 5 + 1 = 6 in the world.
        var r = Run("""
            local p = VexaEngine.SceneObject.New("p").Transform
            p.Position = Vector3.New(5, 5, 0)
            local kept = VexaEngine.SceneObject.New("kept").Transform
            local moved = VexaEngine.SceneObject.New("moved").Transform
            kept.Position = Vector3.New(1, 1, 0)
            moved.Position = Vector3.New(1, 1, 0)
            kept:SetParent(p)
            moved:SetParent(p, false)
            return r(kept.Position.x), r(kept.LocalPosition.x), r(moved.Position.x)
            """);
        Assert.Equal(new object?[] { 1.0, -4.0, 6.0 }, r);
    }

    [Fact]
    public void Rotations_cross_as_quaternion_tables()
    {
        // A quaternion holds the sine and cosine of half the angle, so pi / 4 gives a turn of 90
        // degrees. Translate moves along the world axes here: along the turned axes of the object
        // the move would end at x = -3 instead of y = 3. A turn about z leaves Forward unchanged.
        var r = Run("""
            local t = VexaEngine.SceneObject.New("spin").Transform
            t.LocalRotation = Quaternion.New(0, 0, math.sin(math.pi / 4), math.cos(math.pi / 4))
            local q = t.Rotation
            t:Translate(Vector3.New(0, 3, 0))
            return r(t.LocalEulerAngles.z), r(q.w), r(t.Position.y), r(t.Forward.z)
            """);
        Assert.Equal(new object?[] { 90.0, 0.707, 3.0, 1.0 }, r);
    }

    [Fact]
    public void A_wrong_value_for_a_position_names_the_member_and_what_it_expects()
    {
        var message = Fails("VexaEngine.SceneObject.New('x').Transform.LocalPosition = 5");
        Assert.Contains("Transform.LocalPosition", message);
        Assert.Contains("Vector3", message);
    }

    [Fact]
    public void UI_rectangles_take_anchors_pivot_position_and_size_and_report_their_rect()
    {
        // SizeDelta is added to the span between the anchors: 400 - 20 = 380 wide and 0 + 50 high.
        // Rect is measured from the child's own pivot, its bottom-left corner, so X is 0.
        // OffsetMax.x is 10 - 20 = -10, the gap to the parent's right edge. The corners form a Lua
        // array from index 1, with the bottom-left first.
        var r = Run("""
            local parent = VexaEngine.SceneObject.New("parent"):AddComponent("UIRect")
            parent.SizeDelta = Vector2.New(400, 200)
            local child = VexaEngine.SceneObject.New("child"):AddComponent("UIRect")
            child:SetParent(parent, false)
            child.AnchorMin = Vector2.New(0, 0)
            child.AnchorMax = Vector2.New(1, 0)
            child.Pivot = Vector2.New(0, 0)
            child.SizeDelta = Vector2.New(-20, 50)
            child.AnchoredPosition = Vector2.New(10, 5)
            local rect = child.Rect
            local corners = child:GetWorldCorners()
            return r(child.Size.x), r(child.Size.y), rect.X, rect.Width, rect.Height, #corners, r(corners[1].x), r(corners[1].y),
                   r(child.OffsetMin.x), r(child.OffsetMax.x), r(child.LocalPosition.x)
            """);
        // Child spans the parent's width minus 20, 50 high, its bottom-left 10 right and 5 up of the parent's bottom-left (-200, -100).
        Assert.Equal(new object?[] { 380.0, 50.0, 0.0, 380.0, 50.0, 4.0, -190.0, -95.0, 10.0, -10.0, -190.0 }, r);
    }

    [Fact]
    public void Size_is_set_along_an_axis_by_enum_value_or_name()
    {
        // The axis may be given as an enum value or as its name. The anchors of a new rectangle
        // coincide, so SizeDelta equals the size that was set. The number 7 matches no axis and is
        // refused.
        var r = Run("""
            local u = VexaEngine.SceneObject.New("u"):AddComponent("UIRect")
            u:SetSizeWithCurrentAnchors(VexaEngine.UIRect.Axis.Horizontal, 300)
            u:SetSizeWithCurrentAnchors("Vertical", 40)
            return u.SizeDelta.x, u.SizeDelta.y
            """);
        Assert.Equal(new object?[] { 300.0, 40.0 }, r);
        Assert.Contains("Axis", Fails("VexaEngine.SceneObject.New('v'):AddComponent('UIRect'):SetSizeWithCurrentAnchors(7, 1)"));
    }

    [Fact]
    public void Rects_are_made_and_tested_from_Lua()
    {
        // Setting Width changes the rectangle in place, so its x range shrinks from 0..10 to 0..4
        // and the point at x = 5 falls outside. MinMaxRect takes edges, not a size: y from 1 to 5
        // gives height 4 and centre 3.
        var r = Run("""
            local rc = VexaEngine.Rect.New(0, 0, 10, 20)
            local mm = VexaEngine.Rect.MinMaxRect(1, 1, 3, 5)
            rc.Width = 4
            return rc:Contains(Vector2.New(3, 19)), rc:Contains(Vector2.New(5, 1)), rc.XMax, mm.Height, mm.Center.y, rc:Overlaps(mm)
            """);
        Assert.Equal(new object?[] { true, false, 4.0, 4.0, 3.0, true }, r);
    }
}
