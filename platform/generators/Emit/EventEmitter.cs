/*
 * Writes the generated half of each event class and the raisers through which a frame creates
 * events. EmitEvent returns a complete source text, whereas EmitFrameEvents writes into a frame
 * class its caller has already opened. An emitted raiser acquires an event from the frame, fills
 * its fields, adds it to the frame and returns it. The payload fields drive both sides: they are
 * the raiser's parameters and, unless ignored, the input of the event's content hash.
 */
using System.Globalization;
using System.Linq;
using Vallorin.Generators.Model;

namespace Vallorin.Generators.Emit;

/// <summary>Event classes (base, id, flags, hash) and the frame's raisers.</summary>
internal static class EventEmitter
{
    public static string EmitEvent(EventModel model, FrameModel? frame)
    {
        var w = new CodeWriter().Namespace(model.Namespace);
        w.Open("partial class " + model.Name + " : " + Names.Core + "EventBase");
        w.Line("public const int ID = " + model.Id.ToString(CultureInfo.InvariantCulture) + ";");
        w.Line();
        w.Line("/// <summary>The seed the content hash starts from.</summary>");
        w.Line("public const int HashSeed = " + model.Seed.ToString(CultureInfo.InvariantCulture) + ";");
        w.Line();
        w.Line("public " + model.Name + "() : base(ID, (" + Names.Core + "EventFlags)" + model.Flags.ToString(CultureInfo.InvariantCulture) + ")");
        w.Open("");
        w.Close();
        w.Line();
        // Without a frame there is no game type to name, so the event keeps the Game member of its
        // base. With one, the emitted property hides that member and casts with "as", which gives
        // null when the base value is null or belongs to another frame type.
        if (frame is not null)
        {
            var game = Names.Core + "DeterministicGame<" + frame.FullName + ">";
            w.Line("/// <summary>The running game this event belongs to (client side), or null before delivery.</summary>");
            w.Line("public new " + game + "? Game => base.Game as " + game + ";");
            w.Line();
        }
        w.Line("/// <summary>The seed, then hash * 31 + field hash per payload field in declaration order.</summary>");
        w.Open("public override int GetHashCode()");
        // The products soon exceed an int, so the arithmetic must wrap even in a project compiled
        // with overflow checks.
        w.Open("unchecked");
        w.Line("var hash = HashSeed;");
        // The order of the fields matters: with seed 7 and int fields 2 and 3 the hash is (7 * 31
        // + 2) * 31 + 3 = 6792, while 3 and 2 give 6822. An event with no hashed field returns its
        // seed.
        foreach (var field in model.Fields.Where(f => f.Hash != EventHashKind.Ignored))
        {
            w.Line("hash = hash * 31 + " + HashOf(field) + ";");
        }
        w.Line("return hash;");
        w.Close();
        w.Close();
        w.Close();
        return w.ToString();
    }

    /// <summary>The nested <c>FrameEvents</c> of the game's frame: one raiser per raisable event, and the id table.</summary>
    public static void EmitFrameEvents(CodeWriter w, FrameModel frame, EquatableArray<EventModel> events)
    {
        w.Line("/// <summary>The event raisers bound to this frame.</summary>");
        // The raiser object is created on first use and then kept by the frame instance, so
        // raising events does not allocate a new one each time.
        w.Line("public FrameEvents Events => field ??= new FrameEvents(this);");
        w.Line();
        w.Open("public sealed class FrameEvents");
        w.Line("private readonly " + frame.FullName + " _frame;");
        w.Line();
        w.Line("public FrameEvents(" + frame.FullName + " frame) => _frame = frame;");
        w.Line();
        w.Line("/// <summary>The number of declared event ids.</summary>");
        w.Line("public const int EventCount = " + events.Count.ToString(CultureInfo.InvariantCulture) + ";");
        w.Line();
        w.Open("public static global::System.Type GetEventType(int eventID) => eventID switch");
        // Events that cannot be raised are listed too, because they still have an id. Ids must be
        // distinct, as a repeated switch arm does not compile.
        foreach (var ev in events)
        {
            w.Line(ev.Id.ToString(CultureInfo.InvariantCulture) + " => typeof(" + ev.FullName + "),");
        }
        w.Line("_ => throw new global::System.ArgumentOutOfRangeException(nameof(eventID), eventID, \"Unknown event id.\"),");
        // The switch is the body of an expression-bodied method, so its closing brace needs the
        // semicolon.
        w.Close(";");
        w.Line();
        w.Line("/// <summary>No event derives from another.</summary>");
        w.Line("public static int GetParentEventID(int eventID) => -1;");
        foreach (var ev in events.Where(e => e.Raisable))
        {
            w.Line();
            EmitRaiser(w, ev);
        }
        w.Close();
    }

    private static void EmitRaiser(CodeWriter w, EventModel ev)
    {
        // Parameters follow the declaration order of the fields, so reordering the fields of an
        // event changes the signature its callers use.
        var parameters = string.Join(", ", ev.Fields.Select(f => f.TypeName + " " + Names.Identifier(f.Name)));
        if (ev.Synced)
        {
            w.Line("/// <summary>Raises " + ev.Name + " on verified frames; on a predicted frame it raises nothing and returns null.</summary>");
        }
        w.Open("public " + ev.FullName + (ev.Synced ? "?" : "") + " " + ev.RaiserName + "(" + parameters + ")");
        // The check comes before AcquireEvent, so a predicted frame takes no event it would not
        // add. The possible null is why the return type gets its question mark.
        if (ev.Synced)
        {
            w.Open("if (!_frame.IsVerified)");
            w.Line("return null;");
            w.Close();
        }
        w.Line("var __ev = _frame.AcquireEvent<" + ev.FullName + ">();");
        foreach (var field in ev.Fields)
        {
            w.Line("__ev." + field.Name + " = " + Names.Identifier(field.Name) + ";");
        }
        // The event is added after its fields are set, so the frame receives it complete.
        w.Line("_frame.AddEvent(__ev);");
        w.Line("return __ev;");
        w.Close();
    }

    /// <summary>
    /// Gives the int expression for one field, placed inside the emitted unchecked block. A 64-bit
    /// value folds its halves: 0x0000000100000005 gives 5 ^ 1 = 4. Strings use a helper because
    /// string.GetHashCode differs between processes in .NET. Identity hashes the reference and not
    /// the content, with 0 for null.
    /// </summary>
    private static string HashOf(EventFieldModel field) => field.Hash switch
    {
        EventHashKind.Value => "(int)" + field.Name,
        EventHashKind.Value64 => "((int)" + field.Name + " ^ (int)(" + field.Name + " >> 32))",
        EventHashKind.Bool => "(" + field.Name + " ? 1 : 0)",
        EventHashKind.String => Names.HashCodeUtils + ".GetStringHashCode(" + field.Name + ")",
        EventHashKind.Identity => "(" + field.Name + " is null ? 0 : global::System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(" + field.Name + "))",
        _ => field.Name + ".GetHashCode()",
    };

}
