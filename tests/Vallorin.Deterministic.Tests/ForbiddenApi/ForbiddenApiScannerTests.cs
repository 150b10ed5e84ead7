/*
 * Checks ForbiddenApiScanner in two ways: against the assembly that holds Fixed, limited to the
 * listed layers, and against small sample methods compiled into this test assembly. Scan takes an
 * assembly and a predicate, and a method for which the predicate returns true is skipped. Offences
 * holds samples that must be reported, Allowed holds samples that must pass, and ScanOnly narrows
 * a scan to one such type. The samples are not run; what counts is the compiled code of their
 * bodies.
 */
using System.Reflection;
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.ForbiddenApi;

public class ForbiddenApiScannerTests
{
    /// <summary>The framework's client-only conversions and carried float patterns, which simulation code never calls.</summary>
    private static readonly (Type Type, string Method)[] ClientOnly =
    [
        (typeof(Fixed), nameof(Fixed.ToFloat)),
        (typeof(Fixed), nameof(Fixed.ToDouble)),
        (typeof(BitStream), nameof(BitStream.WriteFloatBits)),
        (typeof(BitStream), nameof(BitStream.ReadFloatBits)),
        (typeof(BitStream), nameof(BitStream.SerializeFloatBits)),
    ];

    /// <summary>The numeric, random, stream and hashing layers that simulation code builds on.</summary>
    private static readonly HashSet<Type> Layers =
    [
        typeof(Fixed), typeof(FixedText), typeof(FixedMath), typeof(FixedVector2), typeof(FixedVector3),
        typeof(FixedQuaternion), typeof(FixedCurve), typeof(FixedCurveKey), typeof(RngSession),
        typeof(BitStream), typeof(ChecksumBitStream), typeof(SerializeElement<>), typeof(GzipBlocks),
        typeof(GzipBlockWriter), typeof(GzipPieces), typeof(QuickDeflate), typeof(Crc64), typeof(Crc64Stream), typeof(Crc32), typeof(DeterministicHash),
        typeof(HashCodeUtils),
    ];

    private static bool InLayers(MethodBase method)
    {
        // Walking outwards also catches lambdas and iterators, whose bodies the compiler may place
        // in types nested in the layer type. A method without a declaring type falls through and
        // counts as outside.
        for (Type? type = method.DeclaringType; type is not null; type = type.DeclaringType)
        {
            if (Layers.Contains(type))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Matches on type and name alone, so one entry covers each overload of that name.
    /// </summary>
    private static bool IsClientOnly(MethodBase method) =>
        ClientOnly.Any(entry => entry.Type == method.DeclaringType && entry.Method == method.Name);

    /// <summary>
    /// The predicate skips what lies outside Layers and what is client-only, so a new type goes
    /// unchecked until it is added to Layers.
    /// </summary>
    [Fact]
    public void The_numeric_stream_and_hashing_layers_use_nothing_forbidden() =>
        Assert.Empty(ForbiddenApiScanner.Scan(typeof(Fixed).Assembly, method => !InLayers(method) || IsClientOnly(method)));

    /// <summary>Each method commits one offence; the scanner must name it.</summary>
    private static class Offences
    {
        /// <summary>
        /// Must stay static readonly: a const would be folded into a literal, and ReadsAFloatField
        /// would no longer load a float field.
        /// </summary>
        private static readonly float Scale = 2;

        public static int UsesFloat(int x)
        {
            float f = x;
            return (int)(f * 2.5f);
        }

        public static int UsesDouble(int x) => (int)(x / 3.0);

        public static int ReadsAFloatField() => (int)Scale;

        public static int UsesMath(int x) => Math.Abs(x);

        public static int UsesRandom(int seed) => new System.Random(seed).Next();

        public static long UsesDateTime() => DateTime.Now.Ticks;

        /// <summary>
        /// .NET randomises string hashes per process, so two peers would get different values for
        /// the same text.
        /// </summary>
        public static int HashesAString(string text) => text.GetHashCode();

        public static int HashesAReference(object value) => value.GetHashCode();

        public static int UsesHashCode(int a, int b) => HashCode.Combine(a, b);

        /// <summary>
        /// Dictionary enumeration order is unspecified, so the loop is an offence even though this
        /// particular sum does not depend on order.
        /// </summary>
        public static int IteratesADictionary(Dictionary<int, int> map)
        {
            int sum = 0;
            foreach (KeyValuePair<int, int> pair in map)
            {
                sum += pair.Value;
            }
            return sum;
        }

        public static int ReadsDictionaryKeys(Dictionary<int, int> map) => map.Keys.First();

        /// <summary>
        /// Array.Sort and List.Sort are unstable: elements that compare equal may change places.
        /// </summary>
        public static void SortsUnstably(int[] values) => Array.Sort(values);

        public static void SortsAListUnstably(List<int> values) => values.Sort();

        /// <summary>
        /// The dense cases 0 to 4 can compile to an IL switch, whose jump table varies in length.
        /// The scanner must step over the whole table to find the Math.Max call behind it.
        /// </summary>
        public static int SwitchesThenCallsMax(int x)
        {
            int y = x switch { 0 => 4, 1 => 9, 2 => 1, 3 => 7, 4 => 3, _ => 0 };
            return Math.Max(x, y);
        }
    }

    private static class Allowed
    {
        public static Fixed UsesFixedMath(Fixed x, Dictionary<int, Fixed> map) =>
            map.TryGetValue(3, out Fixed found) ? FixedMath.Sqrt(x * found) : FixedMath.Atan2(x, 1);

        /// <summary>
        /// Must pass although GetHashCode on string and object is reported, so the method name
        /// alone cannot decide.
        /// </summary>
        public static int HashesAFixed(Fixed value) => value.GetHashCode();

        public static int HashesDeterministically(string text) => DeterministicHash.Hash32(text);
    }

    private static IReadOnlyList<string> ScanOnly(Type type) =>
        ForbiddenApiScanner.Scan(typeof(ForbiddenApiScannerTests).Assembly, method => method.DeclaringType != type);

    [Theory]
    [InlineData(nameof(Offences.UsesFloat), "ldc.r4")]
    [InlineData(nameof(Offences.UsesFloat), "float or double local")]
    [InlineData(nameof(Offences.UsesDouble), "conv.r8")]
    [InlineData(nameof(Offences.ReadsAFloatField), "float or double through")]
    [InlineData(nameof(Offences.UsesMath), "System.Math.Abs")]
    [InlineData(nameof(Offences.UsesRandom), "System.Random")]
    [InlineData(nameof(Offences.UsesDateTime), "System.DateTime.get_Now")]
    [InlineData(nameof(Offences.HashesAString), "GetHashCode")]
    [InlineData(nameof(Offences.HashesAReference), "object.GetHashCode")]
    [InlineData(nameof(Offences.UsesHashCode), "System.HashCode.Combine")]
    [InlineData(nameof(Offences.IteratesADictionary), "Dictionary`2.GetEnumerator")]
    [InlineData(nameof(Offences.ReadsDictionaryKeys), "Dictionary`2.get_Keys")]
    [InlineData(nameof(Offences.SortsUnstably), "System.Array.Sort")]
    [InlineData(nameof(Offences.SortsAListUnstably), "List`1.Sort")]
    [InlineData(nameof(Offences.SwitchesThenCallsMax), "System.Math.Max")]
    public void Each_offence_is_reported_against_its_method(string method, string expected)
    {
        IReadOnlyList<string> violations = ScanOnly(typeof(Offences));
        // The dot and colon pin the match to the whole method name, and both texts must stand on
        // one line, so another sample's report cannot satisfy the case.
        Assert.Contains(violations, line => line.Contains($"+Offences.{method}:") && line.Contains(expected));
    }

    [Fact]
    public void Fixed_point_code_and_ordinary_dictionary_lookups_pass() =>
        Assert.Empty(ScanOnly(typeof(Allowed)));

    [Fact]
    public void Exempt_methods_are_skipped()
    {
        IReadOnlyList<string> violations = ForbiddenApiScanner.Scan(
            typeof(ForbiddenApiScannerTests).Assembly,
            method => method.DeclaringType != typeof(Offences) || method.Name == nameof(Offences.UsesMath));
        Assert.DoesNotContain(violations, line => line.Contains(nameof(Offences.UsesMath)));
        // Shows that the scan still reported the rest of Offences; an empty result would satisfy
        // the previous assertion by itself.
        Assert.Contains(violations, line => line.Contains(nameof(Offences.UsesRandom)));
    }
}
