using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// The two calls the world renderer makes for every vertex (a colour, a point), bound straight to raylib without the
/// managed-to-native transition the general bindings pay on each call. Both only write into the render batch's arrays
/// and return at once, so the transition bought nothing; at some seventy thousand vertices a frame it cost a few
/// milliseconds. Calls that may flush the batch to the GPU stay on the ordinary bindings.
/// </summary>
internal static partial class RlglVertices
{
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlVertex3f")]
    [SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void Vertex3f(float x, float y, float z);

    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlColor4ub")]
    [SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void Color4ub(byte r, byte g, byte b, byte a);
}
