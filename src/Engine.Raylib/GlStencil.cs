using System.Runtime.InteropServices;

namespace PetHost.Engine.Raylib;

/// <summary>
/// The few OpenGL calls rlgl does not wrap: the stencil test and polygon offset, which the planar shadows
/// and the UI's turned masks need. They are core OpenGL 1.x entry points that the system's libGL exports and dispatches to the
/// current context, so they act on the context Raylib made.
/// </summary>
internal static partial class GlStencil
{
    private const string Library = "libGL.so.1";
    private const int StencilTest = 0x0B90;
    private const int ScissorTest = 0x0C11;
    private const int PolygonOffsetFill = 0x8037;
    private const int StencilBufferBit = 0x0400;
    private const int NotEqual = 0x0205;
    private const int Keep = 0x1E00;
    private const int Replace = 0x1E01;
    private const int Always = 0x0207;
    private const int Equal = 0x0202;
    private const int Increment = 0x1E02;

    // Each call marks its pixels with a value of its own, so the marks of earlier calls need no clearing (a
    // stencil clear of the whole view costs as much as the shadows); only when the values run out is it cleared.
    private static int mark;

    /// <summary>Lets each pixel pass once from now until the next call.</summary>
    public static void BeginOncePerPixel()
    {
        glStencilMask(0xFF);
        if (++mark > 0xFF)
        {
            // All of it, not just this view's scissor box, so no old mark outside it can match a new one.
            glDisable(ScissorTest);
            glClearStencil(0);
            glClear(StencilBufferBit);
            glEnable(ScissorTest);
            mark = 1;
        }

        glEnable(StencilTest);
        glStencilFunc(NotEqual, mark, 0xFF);
        glStencilOp(Keep, Keep, Replace);
        // Pulls the flattened triangles in front of the floor they lie on, so they do not fight it for depth.
        glEnable(PolygonOffsetFill);
        glPolygonOffset(-1f, -1f);
    }

    public static void End()
    {
        glDisable(PolygonOffsetFill);
        glDisable(StencilTest);
    }

    /// <summary>
    /// Clears the stencil inside the scissor box; what is drawn until <see cref="TestShapes"/> only counts
    /// up the stencil where it covers and leaves the colours alone.
    /// </summary>
    public static void BeginShapes()
    {
        glClearStencil(0);
        glStencilMask(0xFF);
        glClear(StencilBufferBit);
        glEnable(StencilTest);
        glStencilFunc(Always, 0, 0xFF);
        glStencilOp(Keep, Keep, Increment);
        glColorMask(false, false, false, false);
    }

    /// <summary>From now on only pixels that all <paramref name="depth"/> shapes covered are drawn.</summary>
    public static void TestShapes(int depth)
    {
        glColorMask(true, true, true, true);
        glStencilFunc(Equal, depth, 0xFF);
        glStencilOp(Keep, Keep, Keep);
    }

    /// <summary>Ends the shape test.</summary>
    public static void EndShapes() => glDisable(StencilTest);

    [LibraryImport(Library)]
    private static partial void glColorMask([MarshalAs(UnmanagedType.U1)] bool red, [MarshalAs(UnmanagedType.U1)] bool green, [MarshalAs(UnmanagedType.U1)] bool blue, [MarshalAs(UnmanagedType.U1)] bool alpha);

    [LibraryImport(Library)]
    private static partial void glEnable(int capability);

    [LibraryImport(Library)]
    private static partial void glDisable(int capability);

    [LibraryImport(Library)]
    private static partial void glClear(int mask);

    [LibraryImport(Library)]
    private static partial void glClearStencil(int value);

    [LibraryImport(Library)]
    private static partial void glStencilMask(uint mask);

    [LibraryImport(Library)]
    private static partial void glStencilFunc(int function, int reference, uint mask);

    [LibraryImport(Library)]
    private static partial void glStencilOp(int stencilFail, int depthFail, int pass);

    [LibraryImport(Library)]
    private static partial void glPolygonOffset(float factor, float units);
}
