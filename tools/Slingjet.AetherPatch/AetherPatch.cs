using Mono.Cecil;
using Mono.Cecil.Cil;
using Mono.Cecil.Rocks;

namespace Slingjet.AetherPatch;

/// <summary>
/// Rewrites Aether.Physics2D so its continuous-collision pass and its overlap test stop allocating.
/// </summary>
/// <remarks>
/// Both build a <c>DistanceProxy</c> for each shape of the pair they examine, and the proxy's constructor copies
/// the shape's vertices into a new array (1 for a circle, the polygon's count, 2 for an edge or a chain's child):
/// two arrays per pair in <c>World.SolveTOI</c> (every step a moving body touches the ground or a wall) and two per
/// sensor contact update in <c>Collision.TestOverlap</c>, about 180 bytes a frame in play.
///
/// The patch adds a second, internal constructor, <c>DistanceProxy(Shape, int, bool fromScratch)</c>, the same code
/// with each <c>newarr</c> replaced by <c>Slingjet.Scratch.ScratchArrays&lt;Vector2&gt;.Take</c> (exact length: the
/// proxy's support search walks <c>Vertices.Length</c>), and points those two methods' proxies at it. Why the reuse is safe:
/// - each of the two methods builds its two proxies, makes one distance or time-of-impact computation with them
///   and leaves them; nothing in that computation calls out to game code or builds another proxy, so at most two
///   lent arrays of a length are in use on a thread, against the helper's <c>Slots</c> (4);
/// - copies left behind (the world's reused time-of-impact input, the separation function's thread-static
///   proxies) are overwritten before their next read;
/// - the arrays are per thread, so the library's multithreaded collide (off unless its thresholds are lowered;
///   the engine keeps the defaults) would still be safe.
/// The public constructor is left as it is: the engine's shape casts keep proxies for the fixture's lifetime.
///
/// The continuous pass's impact pair is reused too (<see cref="ReuseImpactPair"/>).
///
/// Anything not found as expected stops with a message, so a new version of the package is re-read rather than
/// silently left unpatched.
/// </remarks>
public static class AetherPatch
{
    private const string ProxyType = "nkast.Aether.Physics2D.Collision.DistanceProxy";
    private const string ShapeType = "nkast.Aether.Physics2D.Collision.Shapes.Shape";
    private const string VectorType = "nkast.Aether.Physics2D.Common.Vector2";
    private const string WorldType = "nkast.Aether.Physics2D.Dynamics.World";
    private const string BodyType = "nkast.Aether.Physics2D.Dynamics.Body";
    private const string CollisionType = "nkast.Aether.Physics2D.Collision.Collision";

    /// <summary>Vertex arrays the constructor makes: circle, polygon, chain child, edge, unknown shape.</summary>
    private const int VertexArraysInConstructor = 5;

    /// <summary>Proxies built by each patched method: one per shape of the pair.</summary>
    private const int ProxiesPerCall = 2;

    private const string ScratchType = "Slingjet.Scratch.ScratchArrays`1";
    private const string TakeMethod = "Take";

    /// <summary>Writes to <paramref name="outputPath"/> the library at <paramref name="inputPath"/>, patched to take
    /// its arrays from the helper assembly at <paramref name="scratchPath"/> (which it then references).</summary>
    public static void Apply(string inputPath, string scratchPath, string outputPath)
    {
        using var module = ModuleDefinition.ReadModule(inputPath, new ReaderParameters { InMemory = true });
        var proxy = Find(module.GetType(ProxyType), ProxyType);
        var original = Find(proxy.Methods.SingleOrDefault(m => m.IsConstructor && !m.IsStatic && m.Parameters.Count == 2
            && m.Parameters[0].ParameterType.FullName == ShapeType
            && m.Parameters[1].ParameterType.MetadataType == MetadataType.Int32), $"{ProxyType}(Shape, int)");
        if (proxy.Methods.Any(m => m.IsConstructor && m.Parameters.Count == 3))
            throw new PatchException($"{inputPath} is already patched: {ProxyType} has a three-argument constructor");

        var scratch = ScratchConstructor(module, original, scratchPath);
        proxy.Methods.Add(scratch);

        var world = Find(module.GetType(WorldType), WorldType);
        var solveToi = Find(world.Methods.SingleOrDefault(m => m.Name == "SolveTOI"), $"{WorldType}.SolveTOI");
        Redirect(solveToi, original, scratch);
        ReuseImpactPair(module, world, solveToi);
        var collision = Find(module.GetType(CollisionType), CollisionType);
        Redirect(Find(collision.Methods.SingleOrDefault(m => m.Name == "TestOverlap" && m.Parameters.Count == 6),
            $"{CollisionType}.TestOverlap(Shape, int, Shape, int, ref Transform, ref Transform)"), original, scratch);

        // Written beside and moved into place: two builds of the engine (two configurations) may patch at once.
        string temporary = $"{outputPath}.{Environment.ProcessId}.tmp";
        module.Write(temporary, new WriterParameters { DeterministicMvid = true });
        File.Move(temporary, outputPath, overwrite: true);
    }

    /// <summary>A copy of <paramref name="original"/> taking its vertex arrays from the helper's scratch arrays.</summary>
    private static MethodDefinition ScratchConstructor(ModuleDefinition module, MethodDefinition original, string scratchPath)
    {
        var body = original.Body;
        if (body.HasExceptionHandlers)
            throw new PatchException($"{original.FullName} now has exception handlers; the copy does not carry them");

        var copy = new MethodDefinition(original.Name,
            (original.Attributes & ~MethodAttributes.MemberAccessMask) | MethodAttributes.Assembly, original.ReturnType);
        foreach (var p in original.Parameters) copy.Parameters.Add(new ParameterDefinition(p.Name, p.Attributes, p.ParameterType));
        copy.Parameters.Add(new ParameterDefinition("fromScratch", ParameterAttributes.None, module.TypeSystem.Boolean));
        copy.Body.InitLocals = body.InitLocals;
        foreach (var v in body.Variables) copy.Body.Variables.Add(new VariableDefinition(v.VariableType));

        var copies = new Dictionary<Instruction, Instruction>();
        foreach (var instruction in body.Instructions)
        {
            var c = Instruction.Create(OpCodes.Nop);
            c.OpCode = instruction.OpCode;
            c.Operand = instruction.Operand switch
            {
                ParameterDefinition p => copy.Parameters[p.Index],
                VariableDefinition v => copy.Body.Variables[v.Index],
                _ => instruction.Operand,
            };
            copies.Add(instruction, c);
            copy.Body.Instructions.Add(c);
        }
        foreach (var c in copy.Body.Instructions)
        {
            if (c.Operand is Instruction target) c.Operand = copies[target];
            else if (c.Operand is Instruction[] targets) c.Operand = targets.Select(t => copies[t]).ToArray();
        }

        var take = TakeOf(module, scratchPath);
        int replaced = 0;
        foreach (var c in copy.Body.Instructions)
        {
            if (c.OpCode != OpCodes.Newarr || ((TypeReference)c.Operand).FullName != VectorType) continue;
            c.OpCode = OpCodes.Call; // same stack effect: the length in, the array out
            c.Operand = take;
            replaced++;
        }
        if (replaced != VertexArraysInConstructor)
            throw new PatchException($"{original.FullName} makes {replaced} vertex arrays, not the {VertexArraysInConstructor} " +
                "this patch was written for");
        var allocation = copy.Body.Instructions.FirstOrDefault(c => c.OpCode == OpCodes.Newarr || c.OpCode == OpCodes.Newobj
            || c.OpCode == OpCodes.Box);
        if (allocation is not null)
            throw new PatchException($"{original.FullName} still allocates after the patch ({allocation})");
        return copy;
    }

    /// <summary><c>ScratchArrays&lt;Vector2&gt;.Take(int)</c>, as the physics library's module refers to it.</summary>
    private static MethodReference TakeOf(ModuleDefinition module, string scratchPath)
    {
        using var helper = ModuleDefinition.ReadModule(scratchPath);
        var scratchArrays = Find(helper.GetType(ScratchType), $"{ScratchType} in {scratchPath}");
        var definition = Find(scratchArrays.Methods.SingleOrDefault(m => m.Name == TakeMethod && m.IsStatic
            && m.Parameters.Count == 1 && m.Parameters[0].ParameterType.MetadataType == MetadataType.Int32
            && m.ReturnType is ArrayType { ElementType: GenericParameter }), $"{ScratchType}.{TakeMethod}(int) returning T[]");
        var take = module.ImportReference(definition);
        var ofVector = new GenericInstanceType(take.DeclaringType);
        ofVector.GenericArguments.Add(Find(module.GetType(VectorType), VectorType));
        var reference = new MethodReference(take.Name, take.ReturnType, ofVector) { HasThis = false };
        reference.Parameters.Add(new ParameterDefinition(module.TypeSystem.Int32));
        return reference;
    }

    /// <summary>Points the <see cref="ProxiesPerCall"/> proxies <paramref name="method"/> builds at the scratch constructor.</summary>
    private static void Redirect(MethodDefinition method, MethodDefinition original, MethodDefinition scratch)
    {
        var il = method.Body.GetILProcessor();
        method.Body.SimplifyMacros(); // one more instruction per call: short branches are re-chosen after
        var builds = method.Body.Instructions
            .Where(i => (i.OpCode == OpCodes.Newobj || i.OpCode == OpCodes.Call) && ReferenceEquals(i.Operand, original)).ToList();
        if (builds.Count != ProxiesPerCall)
            throw new PatchException($"{method.FullName} builds {builds.Count} distance proxies, not the {ProxiesPerCall} " +
                "this patch was written for");
        foreach (var build in builds)
        {
            // The build turns into the extra argument and the call follows it, so a branch to it still lands right.
            var call = Instruction.Create(build.OpCode, scratch);
            build.OpCode = OpCodes.Ldc_I4_1;
            build.Operand = null;
            il.InsertAfter(build, call);
        }
        method.Body.OptimizeMacros();
    }

    /// <summary>
    /// The continuous pass also puts the two bodies of each impact it solves in a new two-element array, to walk
    /// their other contacts (40 bytes a landing). The world keeps one such array instead: it is filled just before
    /// that walk and read only by it, and it refers to nothing the world did not hold already. (Not a per-thread
    /// scratch array: that would keep bodies, and through them a finished level, reachable after their world.)
    /// </summary>
    private static void ReuseImpactPair(ModuleDefinition module, TypeDefinition world, MethodDefinition solveToi)
    {
        var bodyType = Find(module.GetType(BodyType), BodyType);
        var sites = solveToi.Body.Instructions
            .Where(i => i.OpCode == OpCodes.Newarr && ((TypeReference)i.Operand).FullName == BodyType).ToList();
        if (sites.Count != 1 || sites[0].Previous is not { } length || length.OpCode != OpCodes.Ldc_I4_2)
            throw new PatchException($"{solveToi.FullName} makes {sites.Count} body arrays, not the one pair " +
                "this patch was written for");

        var pair = new FieldDefinition("slingjetImpactPair", FieldAttributes.Private, new ArrayType(bodyType));
        world.Fields.Add(pair);
        // Body[] ImpactPair() => slingjetImpactPair ??= new Body[2];
        var getter = new MethodDefinition("SlingjetImpactPair", MethodAttributes.Private | MethodAttributes.HideBySig,
            new ArrayType(bodyType));
        var il = getter.Body.GetILProcessor();
        var done = il.Create(OpCodes.Ret);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, pair);
        il.Emit(OpCodes.Dup);
        il.Emit(OpCodes.Brtrue_S, done);
        il.Emit(OpCodes.Pop);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldc_I4_2);
        il.Emit(OpCodes.Newarr, bodyType);
        il.Emit(OpCodes.Stfld, pair);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, pair);
        il.Append(done);
        world.Methods.Add(getter);

        // "ldc.i4.2; newarr Body" becomes "ldarg.0; call SlingjetImpactPair": the same sizes, the same stack effect,
        // and the array is filled with both bodies right after, as before.
        length.OpCode = OpCodes.Ldarg_0;
        sites[0].OpCode = OpCodes.Call;
        sites[0].Operand = getter;
    }

    private static T Find<T>(T? found, string what) where T : class =>
        found ?? throw new PatchException($"{what} was not found");
}
