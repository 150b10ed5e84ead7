/*
 * Builds a text dump of a live frame for reading or comparing. DumpFrame runs the sections in a
 * fixed order into one writer, calling the two virtual methods so that a derived frame can add its
 * own sections and print its globals readably. Two flags add detail and two leave sections out, so
 * flags of 0 give globals, entities, the dynamic database in hexadecimal and the heap.
 */
namespace Vallorin.Deterministic;

public abstract unsafe partial class FrameBase
{
    /// <summary>The game's sections between the header and the globals: configurations and players.</summary>
    protected virtual void DumpGameSections(FrameDumpWriter writer, int flags)
    {
    }

    /// <summary>The global block; the default prints it in hexadecimal.</summary>
    protected virtual void DumpGlobals(FrameDumpWriter writer, int flags) => writer.Hex(new ReadOnlySpan<byte>(_globals, GlobalsSize));

    /// <summary>A readable text of the frame with sections chosen by <paramref name="flags"/> (see <see cref="FrameDumpFlags"/>).</summary>
    public string DumpFrame(int flags = 0)
    {
        // The sections below read the frame's memory through raw pointers, so a freed frame has to
        // be refused first.
        ThrowIfFreed();
        var writer = new FrameDumpWriter();
        writer.Line($"#### FRAME DUMP FOR {Number} IsVerified={IsVerified} ####");
        DumpGameSections(writer, flags);
        writer.Line();
        writer.Line("# GLOBALS");
        DumpGlobals(writer, flags);
        writer.Line();
        writer.Line("# ENTITIES");
        DumpEntities(writer, (flags & FrameDumpFlags.ComponentChecksums) != 0);
        if ((flags & FrameDumpFlags.AssetDatabaseChecksums) != 0)
        {
            writer.Line();
            writer.Line("# ASSETDB CHECKSUMS");
            using var scope = writer.BeginScope();
            Context.AssetServices?.DumpStaticChecksums(writer);
        }
        if ((flags & FrameDumpFlags.NoDynamicDatabase) == 0)
        {
            writer.Line();
            writer.Line("# DYNAMICDB");
            // The scope lasts to the end of this if block, so it is closed before the heap's
            // heading is written.
            using var scope = writer.BeginScope();
            if ((flags & FrameDumpFlags.ReadableDynamicDatabase) != 0)
            {
                DynamicAssets?.Dump(writer);
            }
            else
            {
                writer.Line("Dump: ");
                using var hex = writer.BeginScope();
                // A frame without dynamic assets passes an empty array here, so the headings still
                // appear.
                writer.Hex(DynamicAssets?.Serialize() ?? []);
            }
        }
        if ((flags & FrameDumpFlags.NoHeap) == 0)
        {
            writer.Line();
            writer.Line("# HEAP");
            Heap.Dump(writer);
        }
        return writer.ToString();
    }

    // Each component is printed as its serialized bytes, so two dumps name the first differing component.
    private void DumpEntities(FrameDumpWriter writer, bool checksums)
    {
        var serializer = new FrameSerializer(new BitStream(), writing: true);
        serializer.Attach(this);
        try
        {
            // Slot 0 counts as in use but stands for no entity, so the walk starts at 1.
            for (var index = 1; index < _entities.Count; index++)
            {
                var record = _entities.Record(index);
                if (!record->IsAlive)
                {
                    continue;
                }
                writer.Line(new EntityHandle(index, record->Version).ToString());
                using var scope = writer.BeginScope();
                for (var id = 1; id < _buffers.Length; id++)
                {
                    if (!record->Components.IsSet(id))
                    {
                        continue;
                    }
                    // A set component bit implies a buffer for that id, which the null-forgiving
                    // operator relies on.
                    var buffer = _buffers[id]!;
                    // One serializer serves every component; without this reset the bytes would
                    // include those of components written before.
                    serializer.Reset();
                    buffer.Info.Serializer(buffer.Find(index), serializer);
                    var bytes = serializer.Stream.AsSpan();
                    // The CRC starts at 0 and covers this component alone, unlike the frame
                    // checksum, which starts at the frame number.
                    writer.Line(checksums
                        ? $"{buffer.Info.Name} CRC {Crc64.Compute(bytes, 0):X16}: {Convert.ToHexString(bytes)}"
                        : $"{buffer.Info.Name}: {Convert.ToHexString(bytes)}");
                }
            }
        }
        finally
        {
            serializer.Detach();
        }
    }
}
