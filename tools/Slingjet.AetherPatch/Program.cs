using Slingjet.AetherPatch;

// Usage: Slingjet.AetherPatch PACKAGE_DLL OUTPUT_DLL
if (args.Length != 2)
{
    Console.Error.WriteLine("Usage: Slingjet.AetherPatch AETHER_DLL OUTPUT_DLL");
    return 2;
}
try
{
    AetherPatch.Apply(args[0], args[1]);
    Console.WriteLine($"Patched {args[0]} -> {args[1]}");
    return 0;
}
catch (Exception e) when (e is PatchException or IOException or BadImageFormatException)
{
    // The build's error format, so the message shows as the failure rather than only an exit code.
    Console.Error.WriteLine($"{args[0]} : error AETHERPATCH : {e.Message}. " +
        "Aether.Physics2D changed: re-read its DistanceProxy and update tools/Slingjet.AetherPatch.");
    return 1;
}
