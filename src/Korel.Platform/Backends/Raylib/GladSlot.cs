using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korel.Platform;

/// <summary>
/// An OpenGL entry point raylib loaded for itself (its loader's exported slot), for the calls raylib's own API does
/// not make. The slot is read at each use: it is filled only when a window opens.
/// </summary>
internal readonly struct GladSlot
{
    private static readonly IntPtr Library =
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib) ? lib : IntPtr.Zero;

    private readonly IntPtr _slot;

    /// <param name="name">The OpenGL name, as <c>glBlitFramebuffer</c>.</param>
    public GladSlot(string name) =>
        _slot = Library != IntPtr.Zero && NativeLibrary.TryGetExport(Library, "glad_" + name, out var slot) ? slot : IntPtr.Zero;

    /// <summary>The function's address, or zero while raylib has not loaded it.</summary>
    public IntPtr Function => _slot == IntPtr.Zero ? IntPtr.Zero : Marshal.ReadIntPtr(_slot);

    public bool Loaded => Function != IntPtr.Zero;
}
