/*
 * Binds a small set of stencil, clear and buffer functions from the system's OpenGL library to
 * function pointers, then uses them to limit drawing to nested masks. The static constructor fills
 * the pointers once, all or none, and Available reports the result; the other methods call through
 * them unchecked, so callers must test Available first and have a current GL context. Apply sets
 * up the stencil for one draw and Reset undoes it afterwards. AttachDepthStencil gives a
 * framebuffer the stencil bits that masking needs.
 */
using System.Runtime.InteropServices;

namespace VexaEngine;

/// <summary>
/// The few OpenGL calls Raylib does not wrap: stencil state and depth-stencil render buffers,
/// looked up in the system's GL library. Without them masks are not available.
/// </summary>
internal static unsafe class GlStencil
{
    public const int StencilTest = 0x0B90, Equal = 0x0202, Keep = 0x1E00, Replace = 0x1E01, StencilBufferBit = 0x0400;
    const int Framebuffer = 0x8D40, Renderbuffer = 0x8D41, Depth24Stencil8 = 0x88F0, DepthStencilAttachment = 0x821A;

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

    static GlStencil()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (var n in names)
        {
            // A library that is absent, or that lacks even one function below, is passed over for
            // the next name. If none fits, the pointers stay null and available stays false.
            if (!NativeLibrary.TryLoad(n, out var lib)) continue;
            nint F(string name) => NativeLibrary.TryGetExport(lib, name, out var p) ? p : 0;
            // The order here must match the indices in the casts below, since a pointer cast to
            // the wrong signature is not caught.
            nint[] p = [F("glEnable"), F("glDisable"), F("glStencilFunc"), F("glStencilOp"), F("glStencilMask"), F("glClearStencil"), F("glClear"),
                F("glGenRenderbuffers"), F("glBindRenderbuffer"), F("glBindFramebuffer"), F("glRenderbufferStorage"), F("glFramebufferRenderbuffer")];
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
            available = true;
            break;
        }
    }

    public static bool Available => available;

    /// <summary>Masking for one draw over up to 8 levels, one stencil bit each.</summary>
    public static void Apply(int depth, bool writes)
    {
        if (depth <= 0) { disable(StencilTest); return; }
        enable(StencilTest);
        // Depth 3 gives 0b011 when writing, the two outer levels, and 0b111 when only testing.
        // Writing at depth 1 gives 0, so the test passes everywhere.
        uint below = (1u << (writes ? depth - 1 : depth)) - 1; // the levels that must all be marked
        if (writes)
        {
            uint bit = 1u << (depth - 1);
            // Clear this level's bit first: a previous mask at the same level belongs to another subtree.
            stencilMask(bit);
            clearStencil(0);
            clear(StencilBufferBit);
            // The reference carries the new bit but the comparison ignores it. At depth 3 the
            // reference is 7 and the compare mask 3, so pixels inside levels 1 and 2 pass, and
            // Replace sets only bit 4 because of the write mask.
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

    public static void Reset()
    {
        disable(StencilTest);
        // Clears obey the stencil write mask too, so leaving Apply's mask in place would make a
        // later stencil clear skip bits.
        stencilMask(0xFF);
    }

    /// <summary>Attaches a new depth-stencil buffer to a framebuffer (deleted with the framebuffer).</summary>
    public static void AttachDepthStencil(uint fbo, int width, int height)
    {
        uint rb;
        genRenderbuffers(1, &rb);
        bindRenderbuffer(Renderbuffer, rb);
        renderbufferStorage(Renderbuffer, Depth24Stencil8, width, height);
        bindFramebuffer(Framebuffer, fbo);
        framebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, rb);
        // Leaves framebuffer 0 bound whatever was bound before; a caller drawing into another
        // target must bind it again.
        bindFramebuffer(Framebuffer, 0);
        bindRenderbuffer(Renderbuffer, 0);
    }
}
