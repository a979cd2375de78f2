namespace Slingjet.AetherPatch;

/// <summary>The physics library is not the one the patch was written for.</summary>
public sealed class PatchException(string message) : Exception(message);
