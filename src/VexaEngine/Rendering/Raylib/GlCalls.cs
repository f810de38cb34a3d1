using System.Runtime.InteropServices;

namespace VexaEngine;

/// <summary>
/// The few OpenGL calls Raylib does not wrap: stencil state, depth and stencil render buffers, and
/// draws with 32-bit indices, looked up in the system's GL library. Without them masks, render
/// texture depth choices and large meshes are not available (<see cref="Available"/> is false).
/// </summary>
internal static unsafe class GlCalls
{
    public const int StencilTest = 0x0B90, Equal = 0x0202, Keep = 0x1E00, Replace = 0x1E01;
    const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x0100, StencilBufferBit = 0x0400;
    const int Framebuffer = 0x8D40, Renderbuffer = 0x8D41;
    const int Depth24Stencil8 = 0x88F0, DepthComponent16 = 0x81A5, StencilIndex8 = 0x8D48;
    const int DepthStencilAttachment = 0x821A, DepthAttachment = 0x8D00, StencilAttachment = 0x8D20;
    const int Triangles = 0x0004, UnsignedInt = 0x1405;

    static readonly bool available;
    static readonly delegate* unmanaged<int, void> enable, disable;
    static readonly delegate* unmanaged<int, int, uint, void> stencilFunc;
    static readonly delegate* unmanaged<int, int, int, void> stencilOp;
    static readonly delegate* unmanaged<uint, void> stencilMask;
    static readonly delegate* unmanaged<int, void> clearStencil;
    static readonly delegate* unmanaged<uint, void> clear;
    static readonly delegate* unmanaged<int, uint*, void> genRenderbuffers;
    static readonly delegate* unmanaged<int, uint, void> bindRenderbuffer, bindFramebuffer;
    static readonly delegate* unmanaged<int, int, int, int, void> renderbufferStorage;
    static readonly delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    static readonly delegate* unmanaged<int, int, int, nint, void> drawElements;

    static GlCalls()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (var n in names)
        {
            if (!NativeLibrary.TryLoad(n, out var lib)) continue;
            nint F(string name) => NativeLibrary.TryGetExport(lib, name, out var p) ? p : 0;
            nint[] p = [F("glEnable"), F("glDisable"), F("glStencilFunc"), F("glStencilOp"), F("glStencilMask"), F("glClearStencil"), F("glClear"),
                F("glGenRenderbuffers"), F("glBindRenderbuffer"), F("glBindFramebuffer"), F("glRenderbufferStorage"), F("glFramebufferRenderbuffer"),
                F("glDrawElements")];
            if (p.Any(x => x == 0)) continue;
            enable = (delegate* unmanaged<int, void>)p[0];
            disable = (delegate* unmanaged<int, void>)p[1];
            stencilFunc = (delegate* unmanaged<int, int, uint, void>)p[2];
            stencilOp = (delegate* unmanaged<int, int, int, void>)p[3];
            stencilMask = (delegate* unmanaged<uint, void>)p[4];
            clearStencil = (delegate* unmanaged<int, void>)p[5];
            clear = (delegate* unmanaged<uint, void>)p[6];
            genRenderbuffers = (delegate* unmanaged<int, uint*, void>)p[7];
            bindRenderbuffer = (delegate* unmanaged<int, uint, void>)p[8];
            bindFramebuffer = (delegate* unmanaged<int, uint, void>)p[9];
            renderbufferStorage = (delegate* unmanaged<int, int, int, int, void>)p[10];
            framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)p[11];
            drawElements = (delegate* unmanaged<int, int, int, nint, void>)p[12];
            available = true;
            break;
        }
    }

    public static bool Available => available;

    /// <summary>Masking for one draw over up to 8 levels, one stencil bit each.</summary>
    public static void ApplyMask(int depth, bool writes)
    {
        if (depth <= 0) { disable(StencilTest); return; }
        enable(StencilTest);
        uint below = (1u << (writes ? depth - 1 : depth)) - 1; // the levels that must all be marked
        if (writes)
        {
            uint bit = 1u << (depth - 1);
            // Clear this level's bit first: a previous mask at the same level belongs to another subtree.
            stencilMask(bit);
            clearStencil(0);
            clear(StencilBufferBit);
            stencilFunc(Equal, (int)(below | bit), below);
            stencilOp(Keep, Keep, Replace);
        }
        else
        {
            stencilMask(0);
            stencilFunc(Equal, (int)below, below);
            stencilOp(Keep, Keep, Keep);
        }
    }

    public static void ResetMask()
    {
        disable(StencilTest);
        stencilMask(0xFF);
    }

    /// <summary>
    /// Attaches new render buffers to a framebuffer (deleted with it): 24-bit depth with the mask
    /// stencil, 16-bit depth alone, or (depth 0) the stencil alone, so masks work in every target
    /// but a 16-bit-depth one.
    /// </summary>
    public static void AttachDepthBuffer(uint fbo, int width, int height, int depthBits)
    {
        var (format, attachment) = depthBits switch
        {
            0 => (StencilIndex8, StencilAttachment),
            16 => (DepthComponent16, DepthAttachment),
            _ => (Depth24Stencil8, DepthStencilAttachment),
        };
        uint rb;
        genRenderbuffers(1, &rb);
        bindRenderbuffer(Renderbuffer, rb);
        renderbufferStorage(Renderbuffer, format, width, height);
        bindFramebuffer(Framebuffer, fbo);
        framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, rb);
        bindFramebuffer(Framebuffer, 0);
        bindRenderbuffer(Renderbuffer, 0);
    }

    /// <summary>Clears colour with the mask stencil, and depth, as asked (inside the scissor).</summary>
    public static void Clear(bool color, bool depth)
    {
        uint bits = (color ? ColorBufferBit | StencilBufferBit : 0) | (depth ? DepthBufferBit : 0);
        if (bits != 0) clear(bits);
    }

    /// <summary>Triangles from the bound vertex array's 32-bit index buffer.</summary>
    public static void DrawTriangles32(int firstIndex, int indexCount)
        => drawElements(Triangles, indexCount, UnsignedInt, firstIndex * sizeof(uint));
}
