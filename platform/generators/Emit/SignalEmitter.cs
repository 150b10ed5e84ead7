/*
 * Writes the code that delivers signals to systems. EmitInterface gives a declared signal
 * interface its ISignal base, and EmitFrameSignals adds to the frame one cached handler array per
 * signal and a nested FrameSignals class. A generated dispatcher reads its array from the frame
 * and calls the enabled handlers in array order, so both must derive the array's name from
 * InterfaceName alike.
 */
using System.Linq;
using Vallorin.Generators.Model;

namespace Vallorin.Generators.Emit;

/// <summary>Signal interfaces' base, the frame's handler arrays and its <c>FrameSignals</c> dispatchers.</summary>
internal static class SignalEmitter
{
    public static string EmitInterface(SignalModel model)
    {
        var w = new CodeWriter().Namespace(model.Namespace);
        w.Line("partial interface " + model.InterfaceName + " : " + Names.Core + "ISignal");
        w.Line("{");
        w.Line("}");
        return w.ToString();
    }

    /// <summary>
    /// Appends members to a type body that the caller has already opened on w; they use "this" as
    /// the frame.
    /// </summary>
    public static void EmitFrameSignals(CodeWriter w, FrameModel frame, EquatableArray<SignalModel> signals)
    {
        foreach (var signal in signals)
        {
            w.Line("/// <summary>The systems handling " + signal.MethodName + ", in system-list order; built once per frame object.</summary>");
            w.Line("internal " + signal.FullName + "[] _" + signal.InterfaceName + "Systems => field ??= BuildSignalArray<" + signal.FullName + ">();");
            w.Line();
        }
        w.Line("/// <summary>The signal dispatchers bound to this frame.</summary>");
        w.Line("public FrameSignals Signals => field ??= new FrameSignals(this);");
        w.Line();
        w.Open("public sealed class FrameSignals");
        w.Line("private readonly " + frame.FullName + " _frame;");
        w.Line();
        w.Line("public FrameSignals(" + frame.FullName + " frame) => _frame = frame;");
        foreach (var signal in signals)
        {
            w.Line();
            var parameters = string.Join(", ", signal.Parameters.Select(p => p.TypeName + " " + Names.Identifier(p.Name)));
            // Each argument brings its own leading comma, because the frame always comes first: no
            // parameters give "(_frame)", and a and b give "(_frame, a, b)".
            var arguments = string.Concat(signal.Parameters.Select(p => ", " + Names.Identifier(p.Name)));
            w.Line("/// <summary>Calls every enabled handler in system-list order; each receives its own copy of the arguments.</summary>");
            w.Open("public void " + signal.MethodName + "(" + parameters + ")");
            // The double underscores keep these locals apart from the signal's parameters, which
            // share the method's scope.
            w.Line("var __handlers = _frame._" + signal.InterfaceName + "Systems;");
            w.Open("for (var __i = 0; __i < __handlers.Length; __i++)");
            w.Line("var __handler = __handlers[__i];");
            // Asked just before each call rather than once up front, so the check can take account
            // of what earlier handlers did.
            w.Open("if (_frame.IsSystemEnabled(__handler.RuntimeIndex))");
            w.Line("__handler." + signal.MethodName + "(_frame" + arguments + ");");
            w.Close();
            w.Close();
            w.Close();
        }
        w.Close();
    }
}
