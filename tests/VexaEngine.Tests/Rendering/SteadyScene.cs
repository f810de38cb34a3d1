using System.Numerics;

namespace VexaEngine.Tests.Rendering;

/// <summary>The scene the steady-frame tests run: a camera, sprites, and a canvas of images with a score text.</summary>
internal static class SteadyScene
{
    /// <summary>Builds it on <paramref name="canvas"/>; the sprites' transforms, for moving them.</summary>
    public static Transform[] Build(Canvas canvas, int spriteCount, Func<string, float, float, float, float, Image> addImage)
    {
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().Orthographic = true;
        var sprite = Sprite.Create(Render.WhiteTexture, new Vector2(0.5f, 0.5f), 1);
        var sprites = new Transform[spriteCount];
        for (int i = 0; i < sprites.Length; i++)
        {
            var o = new SceneObject("sprite");
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
            sprites[i] = o.Transform;
        }
        for (int i = 0; i < 20; i++) addImage("image " + i, i * 30, 10, 20, 20);
        var label = new SceneObject("label", typeof(UIRect));
        ((UIRect)label.Transform).SetParent(canvas.Transform, false);
        label.AddComponent<Text>().Value = "Score 100";
        return sprites;
    }

    /// <summary>Puts every sprite at its place for frame <paramref name="f"/>.</summary>
    public static void Move(Transform[] sprites, int f)
    {
        for (int i = 0; i < sprites.Length; i++) sprites[i].Position = new Vector3(MathF.Sin(f * 0.1f + i) * 4, MathF.Cos(i) * 3, 0);
    }
}
