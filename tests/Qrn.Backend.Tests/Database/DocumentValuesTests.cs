/*
 * Covers how document values are normalized, compared for equality and sorted. Normalize comes
 * first in the equality test, as AreEqual is given its results. Equality and ordering treat
 * numbers differently: equality separates 3L from 3.0, while sorting places integers and reals on
 * one number line.
 */
using Qrn.Backend.Database;
using Qrn.Shared.Records;

namespace Qrn.Backend.Tests.Database;

public class DocumentValuesTests
{
    /// <summary>
    /// Each row is two values and whether they are equal. List order, the case of text and of keys,
    /// and a stored null against an absent key all make a difference.
    /// </summary>
    public static TheoryData<object?, object?, bool> Pairs => new()
    {
        { 3L, 3L, true },
        { 3L, 3.0, false },
        { 3.0, 3L, false },
        { 0L, false, false },
        { "", null, false },
        { null, null, true },
        { "a", "A", false },
        { new DocumentTimestamp(5), 5L, false },
        { new List<object?> { 1L, "x" }, new List<object?> { 1L, "x" }, true },
        { new List<object?> { 1L, "x" }, new List<object?> { "x", 1L }, false },
        { new List<object?> { 1L }, new List<object?> { 1.0 }, false },
        { new Dictionary<string, object?> { ["a"] = 1L }, new Dictionary<string, object?> { ["a"] = 1L }, true },
        { new Dictionary<string, object?> { ["a"] = 1L }, new Dictionary<string, object?> { ["A"] = 1L }, false },
        { new Dictionary<string, object?> { ["a"] = null }, new Dictionary<string, object?>(), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Equality_is_strict_about_kinds(object? a, object? b, bool equal)
    {
        Assert.Equal(equal, DocumentValues.AreEqual(DocumentValues.Normalize(a), DocumentValues.Normalize(b)));
    }

    [Fact]
    public void Sorting_puts_kinds_in_order_and_compares_numbers_by_value()
    {
        // Expected order is null, false, true, then numbers, then text; 2.5 must land between 2L
        // and 3L although their kinds differ.
        object?[] values = ["b", 2.5, true, null, 2L, "a", false, 3L];

        var sorted = values.Order(Comparer<object?>.Create(DocumentValues.Compare)).ToArray();

        Assert.Equal(new object?[] { null, false, true, 2L, 2.5, 3L, "a", "b" }, sorted);
    }

    /// <summary>
    /// Besides NaN and infinity, decimal and DateTime are refused instead of being converted to a
    /// nearby kind.
    /// </summary>
    public static TheoryData<object> Refused => new() { double.NaN, double.PositiveInfinity, 1m, new object(), DateTime.UnixEpoch };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Values_a_document_cannot_hold_are_refused(object value)
    {
        Assert.Throws<ArgumentException>(() => DocumentValues.Normalize(value));
    }

    [Fact]
    public void Normalizing_widens_small_integers_and_copies_deeply()
    {
        var inner = new List<object?> { 1, 2f };
        var copy = (Dictionary<string, object?>)DocumentValues.Normalize(new Dictionary<string, object?> { ["l"] = inner })!;
        // Changing the source list after the copy shows that nested lists are copied too: the copy
        // still holds two items, the int 1 as 1L and the float 2f as 2.0.
        inner.Add(3);

        Assert.Equal(new object?[] { 1L, 2.0 }, (IEnumerable<object?>)copy["l"]!);
    }
}
