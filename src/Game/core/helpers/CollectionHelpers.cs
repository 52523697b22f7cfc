/*
 * Supplies small static helpers over sequences, bit flags, enums, arrays and sort-menu modes; none
 * of them keeps state between calls. The sequence filters only wrap their source and do their work
 * when it is enumerated, while the two log dumps build a whole text at once and write it as a
 * single debug entry. Flag tests that involve an enum convert it to int first, so they share one
 * range limit. The shorter enum parsing overloads pass on to the fuller ones with case ignored.
 * The menu helpers pair a Next step, which callers apply repeatedly to cycle through modes, with a
 * label for the current one.
 */
using System.Reflection;
using System.Text;
using Platform;
using Vorel.Sort;

namespace Vorel.Extensions
{
    /// <summary>Lazy sequence filters and a log dump that can stand inside a chain.</summary>
    public static class EnumerableExtensions
    {
        public static IEnumerable<T> TrimNull<T>(this IEnumerable<T?> sequence) where T : class =>
            sequence.Where(x => x is not null)!;

        /// <summary>
        /// Yields the elements themselves, not what choice returns. When TResult is a plain value
        /// type such as int, the result is never null and nothing is dropped.
        /// </summary>
        public static IEnumerable<T> TrimNull<T, TResult>(this IEnumerable<T> sequence, Func<T, TResult?> choice) =>
            sequence.Where(x => choice(x) is not null);

        /// <summary>
        /// The execute flag is read at the call, not during enumeration; when false, the caller
        /// gets the same sequence object back.
        /// </summary>
        public static IEnumerable<T> DoWhere<T>(this IEnumerable<T> sequence, bool execute, Func<T, bool> choice) =>
            execute ? sequence.Where(choice) : sequence;

        /// <summary>
        /// Enumerates the sequence immediately to build the text, then returns the source itself,
        /// so a lazy query runs again when the caller consumes it.
        /// </summary>
        public static IEnumerable<T> OutputLog<T>(this IEnumerable<T> sequence, char dataSeparator = ',', string header = "",
            string footer = "", Func<T, string>? toString = null)
        {
            var sb = new StringBuilder();
            if (!string.IsNullOrEmpty(header)) sb.Append(header).Append('\n');
            // The separator follows the last element too: 1 and 2 give "1,2,", and a footer
            // continues on that same line.
            foreach (var e in sequence) sb.Append(toString is null ? e?.ToString() : toString(e)).Append(dataSeparator);
            if (!string.IsNullOrEmpty(footer)) sb.Append(footer).Append('\n');
            Log.Debug(sb.ToString());
            return sequence;
        }
    }

    /// <summary>Bit-flag tests on integers and enumerations.</summary>
    public static class BitFlagExtensions
    {
        /// <summary>
        /// True when any bit is shared, not only when all are: 4 against 6 passes. A flag of 0
        /// never matches.
        /// </summary>
        public static bool HasBitFlag(this int value, int flag) => (value & flag) != 0;

        public static bool HasBitFlag<TEnum>(this int value, TEnum flag) where TEnum : struct, Enum => (value & ToInt(flag)) != 0;

        public static bool HasBitFlag<TEnum>(this TEnum value, int flag) where TEnum : struct, Enum => (ToInt(value) & flag) != 0;

        public static bool HasBitFlag<TEnum, TFlag>(this TEnum value, TFlag flag) where TEnum : struct, Enum where TFlag : struct, Enum =>
            (ToInt(value) & ToInt(flag)) != 0;

        public static int SetBitFlag(this int value, int flag) => value | flag;

        public static int SetBitFlag<TEnum>(this int value, TEnum flag) where TEnum : struct, Enum => value | ToInt(flag);

        /// <summary>
        /// The index wraps at 32, so 33 gives 2. Index 31 gives the sign bit, a negative number,
        /// which the tests above still match because they compare with != 0.
        /// </summary>
        public static int ToFlag(this int index) => 1 << (index % 32);

        /// <summary>
        /// Throws OverflowException for an enum value outside the int range.
        /// </summary>
        private static int ToInt<TEnum>(TEnum value) where TEnum : struct, Enum => Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
    }
}

namespace Vorel.Extensions.Debuging
{
    /// <summary>Development dump of an object's fields to the log.</summary>
    public static class ObjectExtensions
    {
        public static void DebugOutputFieldInfomation(this object target, BindingFlags flags = BindingFlags.Instance | BindingFlags.Public,
            string header = "", string footer = "")
        {
            var type = target.GetType();
            var sb = new StringBuilder();
            if (!string.IsNullOrEmpty(header)) sb.Append(header);
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"<color=orange>DebugOutputFieldInfomation[{type.Name}]</color>\n");
            foreach (var f in type.GetFields(flags))
            {
                var value = f.GetValue(target);
                // Enums print both name and number. A nullable enum field is not itself an enum
                // type, so it takes the plain branch.
                if (f.FieldType.IsEnum && value is not null)
                    sb.Append(System.Globalization.CultureInfo.InvariantCulture,
                        $"Field:<color=cyan>{f.Name}</color> Type:<color=cyan>{f.FieldType.Name}</color> Value:<color=cyan>{value}({Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)})</color>\n");
                else
                    sb.Append(System.Globalization.CultureInfo.InvariantCulture,
                        $"Field:<color=cyan>{f.Name}</color> Type:<color=cyan>{f.FieldType.Name}</color> Value:<color=cyan>{value}</color>\n");
            }
            if (!string.IsNullOrEmpty(footer)) sb.Append(footer);
            Log.Debug(sb.ToString());
        }
    }
}

namespace Vorel
{
    /// <summary>Typed enumeration parsing; case is ignored unless asked otherwise.</summary>
    public static class EnumCommon<T> where T : struct, Enum
    {
        public static T Parse(string value) => Parse(value, true);

        /// <summary>
        /// Throws when the text matches no member, but numeric text is accepted even if no member
        /// has that value.
        /// </summary>
        public static T Parse(string value, bool ignoreCase) => Enum.Parse<T>(value, ignoreCase);

        public static bool TryParse(string? value, out T result) => TryParse(value, true, out result);

        public static bool TryParse(string? value, bool ignoreCase, out T result)
        {
            if (value is not null && Enum.TryParse(value, ignoreCase, out result)) return true;
            result = default;
            return false;
        }

        /// <summary>
        /// Stricter than the text overloads: the number must equal a defined member, so with only 1
        /// and 2 defined, 3 fails.
        /// </summary>
        public static bool TryParse(int value, out T result)
        {
            var candidate = (T)Enum.ToObject(typeof(T), value);
            if (Enum.IsDefined(candidate))
            {
                result = candidate;
                return true;
            }
            result = default;
            return false;
        }
    }

    /// <summary>Array rotation for carousels that start at a chosen element.</summary>
    public static class ArrayManager
    {
        /// <summary>A copy rotated so that the element at index comes first; -1, 0 and the length give a plain copy.</summary>
        public static T[] CenterSort<T>(int index, IReadOnlyList<T> array)
        {
            var n = array.Count;
            if (index < -1 || index > n) throw new ArgumentOutOfRangeException(nameof(index));
            var result = new T[n];
            // -1 must be caught here, since the formula below would write past the end of the
            // result.
            if (index is -1 or 0 || index == n)
            {
                for (var i = 0; i < n; i++) result[i] = array[i];
                return result;
            }
            // Elements from index on move to the front and the earlier ones follow in order: with
            // n = 5 and index = 2, sources 2, 3, 4, 0, 1 land in slots 0 to 4.
            for (var i = 0; i < n; i++) result[i >= index ? i - index : i + n - index] = array[i];
            return result;
        }
    }

    /// <summary>Cycling of the sort menus' view and condition modes, and their labels.</summary>
    public static class SortExtension
    {
        public static MateriaCondition Next(this MateriaCondition value) => value switch
        {
            MateriaCondition.All => MateriaCondition.Yes,
            MateriaCondition.Yes => MateriaCondition.No,
            _ => MateriaCondition.All,
        };

        public static Switch Next(this Switch value) => value switch
        {
            Switch.None => Switch.On,
            Switch.On => Switch.Off,
            _ => Switch.None,
        };

        /// <summary>
        /// Steps by numeric value, so the members from None to Name must stay consecutive; Name and
        /// anything out of range return to None.
        /// </summary>
        public static JobView Next(this JobView value) => value is >= JobView.None and < JobView.Name ? value + 1 : JobView.None;

        /// <summary>
        /// Only SKill wraps, so it must remain the highest member, with the values from Name up to
        /// it consecutive.
        /// </summary>
        public static PictureView Next(this PictureView value) => value == PictureView.SKill ? PictureView.Name : value + 1;

        /// <summary>
        /// None has no arm of its own and gets the party label, as does any unlisted value.
        /// </summary>
        public static string Label(this JobView value) => value switch
        {
            JobView.Level => "btnlabel_soul_display_level",
            JobView.Class => "btnlabel_soul_display_class",
            JobView.Element => "btnlabel_soul_display_element",
            JobView.Type1 => "btnlabel_soul_display_weapontype1",
            JobView.Type2 => "btnlabel_soul_display_weapontype2",
            JobView.Skill => "btnlabel_soul_display_skill",
            JobView.Name => "btnlabel_soul_display_name",
            _ => "btnlabel_soul_display_party",
        };

        public static string LabelText(this PictureView value) => value switch
        {
            PictureView.Name => "名前",
            PictureView.SKill => "スキル",
            _ => string.Empty,
        };
    }
}
