using Slingjet.AetherPatch;

if (args.Length != 3)
{
    Console.Error.WriteLine("Usage: Slingjet.AetherPatch AETHER_DLL SCRATCH_DLL OUTPUT_DLL");
    return 2;
}
try
{
    AetherPatch.Apply(args[0], args[1], args[2]);
    Console.WriteLine($"Patched {args[0]} -> {args[2]}");
    return 0;
}
catch (Exception e) when (e is PatchException or IOException or BadImageFormatException)
{
    // The build's error format, so the message shows as the failure rather than only an exit code.
    string hint = e is PatchException
        ? " The patch was written for another Aether.Physics2D: see tools/Slingjet.AetherPatch/README.md, \"Updating\"."
        : "";
    Console.Error.WriteLine($"{args[0]} : error AETHERPATCH : {e.Message.TrimEnd('.')}.{hint}");
    return 1;
}
