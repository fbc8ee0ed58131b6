using System.Runtime.CompilerServices;

// The bare-raylib comparison loop reuses the mesh builders and font loading so it draws exactly the same geometry.
[assembly: InternalsVisibleTo("RaylibBaseline")]
