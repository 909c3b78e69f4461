using System.Runtime.InteropServices;
using Quillo.Engine.Core;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillo.Desktop.Backend;

/// <summary>
/// Clears the frame's colour, depth and stencil in one call. Raylib clears colour and depth only, which on a window
/// with a packed depth-and-stencil buffer makes the software rasteriser keep the stencil bits of every sample: a
/// read, mask and write over the whole multisampled buffer, about a tenth of its frame. Nothing here draws with the
/// stencil, so clearing it too turns that into plain writes. The clear goes through raylib's own loaded OpenGL entry
/// point; where the library does not export it, the frame clears as raylib does.
/// </summary>
internal static unsafe class ScreenClear
{
    private const uint ColorBufferBit = 0x4000;
    private const uint DepthBufferBit = 0x0100;
    private const uint StencilBufferBit = 0x0400;

    // Where raylib's loader keeps its pointer to glClear; it is filled once the window's context is made.
    private static readonly nint GlClearSlot = FindGlClearSlot();

    /// <summary>True when the clear reaches raylib's OpenGL entry point and so clears the stencil too.</summary>
    public static bool ClearsStencil => GlClearSlot != 0;

    /// <summary>Clears the whole frame to <paramref name="color"/>, with depth at the far plane.</summary>
    public static void Clear(RColor color)
    {
        var glClear = GlClearSlot == 0 ? null : *(delegate* unmanaged<uint, void>*)GlClearSlot;
        if (glClear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        // What raylib has batched belongs to the previous target and must reach it before the clear.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        glClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    private static nint FindGlClearSlot()
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            && NativeLibrary.TryGetExport(library, "glad_glClear", out var slot)) return slot;
        Log.Info("renderer: raylib exports no glClear here; frames clear colour and depth as raylib does");
        return 0;
    }
}
