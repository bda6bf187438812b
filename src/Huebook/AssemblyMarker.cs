/*
 * Holds no state or behaviour; typeof on it leads to its assembly.
 */
namespace Huebook;
internal static class AssemblyMarker { }
