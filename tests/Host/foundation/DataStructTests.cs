/*
 * Exercises the small data helpers: time conversion, query parsing, object pools, the string
 * builder, the linked list, pooled callbacks and type names. Several of them hand out objects or
 * strings they have handed out before, so many checks compare references with Same and NotSame
 * rather than values. In those tests the order of releasing and getting is what is being tested.
 */
using CustomDataStruct;
using Vorn;

namespace QuartzHaven.Host.Tests;

public sealed class DataStructTests : IDisposable
{
    private readonly HostEngine host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Counts its releases so the pool test can see that a dropped object is released too. Being
    /// private to this class, it has an ObjPool of its own that no other code fills.
    /// </summary>
    private sealed class Counted : IRelease
    {
        public int Releases;

        public void Release() => Releases++;
    }

    [Fact]
    public void Unix_milliseconds_round_toward_zero_and_refuse_times_before_the_epoch()
    {
        Assert.Equal(0, DateTimeUtilities.DateTimeToUnixMs(DateTime.UnixEpoch));
        // A tick is 100 ns, so 19,999 ticks are 1.9999 ms and come out as 1.
        Assert.Equal(1, DateTimeUtilities.DateTimeToUnixMs(DateTime.UnixEpoch.AddTicks(19_999)));
        Assert.Equal(DateTime.UnixEpoch.AddMilliseconds(1_700_000_000_123), DateTimeUtilities.UnixMsToDateTime(1_700_000_000_123));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => DateTimeUtilities.DateTimeToUnixMs(DateTime.UnixEpoch.AddMilliseconds(-1)));
        Assert.Equal("dateTime", error.ParamName);
        Assert.StartsWith("DateTime value may not be before the epoch", error.Message);
    }

    /// <summary>
    /// In the first row the second a is ignored and b, which has no equals sign, is left out. In
    /// the second, "y==3" gives y an empty value and "=z" gives an empty key the value z. Empty
    /// text gives null, not an empty map.
    /// </summary>
    [Theory]
    [InlineData("a=1&a=2&b", "a=1")]
    [InlineData("x=%20&y==3&=z", "x=%20,y=,=z")]
    [InlineData("", null)]
    public void A_query_text_keeps_the_first_value_of_each_key_undecoded(string text, string? expected)
    {
        var map = DataUtils.HttpGetInfo(text);
        Assert.Equal(expected, map == null ? null : string.Join(",", map.Select(p => p.Key + "=" + p.Value)));
    }

    [Fact]
    public void A_pool_keeps_a_thousand_released_objects_and_drops_the_next()
    {
        var objects = Enumerable.Range(0, 1001).Select(_ => new Counted()).ToList();
        foreach (var o in objects)
            ObjPool<Counted>.Release(o);
        Assert.Equal(1000, ObjPool<Counted>.Instance.Count);
        Assert.All(objects, o => Assert.Equal(1, o.Releases));
        // The pool is last in, first out. Objects 0 to 999 fill it and object 1000 is released but
        // not kept, so the next Get returns object 999.
        Assert.Same(objects[999], ObjPool<Counted>.Get());
        Helper.Cleanup();
        Assert.Equal(0, ObjPool<Counted>.Instance.Count);
        // The lambda calls Get for each element, and after Cleanup each call must build a new
        // object instead of returning an old one.
        Assert.DoesNotContain(objects, o => ReferenceEquals(o, ObjPool<Counted>.Get()));
    }

    [Fact]
    public void The_builder_hands_back_the_string_it_made_before_for_the_same_text()
    {
        var a = new BetterStringBuilder();
        var b = new BetterStringBuilder(bufferType: BetterStringBuilderBufferType.GlobalOnly);
        var none = new BetterStringBuilder(bufferType: BetterStringBuilderBufferType.None);
        var first = a.Append("coins ").Append(1.5f, 2).Append('!', 2).ToString();
        Assert.Equal("coins 1.50!!", first);
        // The builder compares its text after ToLower with strings made earlier, so "COINS 1.50!!"
        // ends as the very same string object. The GlobalOnly builder finds it too, while type
        // None makes a new one.
        Assert.Same(first, a.Clear().Append("COINS 1.50!!").ToLower().ToString());
        Assert.Same(first, b.Append("coins 1.50!!").ToString());
        Assert.NotSame(first, none.Append("coins 1.50!!").ToString());
        Assert.True(a.Equals("coins 1.50!!") && a.Equals(b));

        BetterStringBuilder.Cleanup();
        // Cleanup forgets the remembered strings, so equal text now gives a different object.
        Assert.NotSame(first, new BetterStringBuilder(bufferType: BetterStringBuilderBufferType.GlobalOnly).Append(first).ToString());
        Assert.Equal("x=7, y=-3", a.Clear().AppendFormat("x={0}, y={1}", 7, -3).ToString());
    }

    [Fact]
    public void The_linked_list_reuses_its_nodes_and_keeps_order_through_every_edit()
    {
        var list = new BetterLinkedList<string>();
        var b = list.AddLast("b");
        list.AddFirst("a");
        list.AddAfter(b, "d");
        list.AddBefore(list.Last!, "c");
        list.AddLast("b");
        Assert.Equal(["a", "b", "c", "d", "b"], list);
        // The value "b" is in the list twice: Find returns the node nearer the front and FindLast
        // the one at the end.
        Assert.NotSame(list.Find("b"), list.FindLast("b"));
        Assert.True(list.Remove("c"));
        list.RemoveFirst();
        list.RemoveLast();
        Assert.Equal(["b", "d"], list);
        Assert.Equal((2, "b", "d"), (list.Count, list.First!.Value, list.Last!.Value));

        list.Remove(b);
        var reused = list.AddLast("e");
        // A removed node is kept for reuse and the latest one goes out first, so the old b node
        // now holds "e". A caller that keeps a node after removing it may see another value there.
        Assert.Same(b, reused);
        var copy = new string[3];
        list.CopyTo(copy, 1);
        Assert.Equal(new string?[] { null, "d", "e" }, copy);
        list.Clear();
        Assert.Equal((0, false), (list.Count, list.Contains("d")));
        // A node can be removed only through the list it belongs to; here the list was cleared and
        // another one is asked.
        Assert.Throws<InvalidOperationException>(() => new BetterLinkedList<string>().Remove(reused));
    }

    [Fact]
    public void Pooled_actions_call_with_their_arguments_and_a_callback_that_does_not_fit_is_logged()
    {
        var seen = new List<string>();
        BetterDelegate.GetAction<int, string>((n, s) => seen.Add(s + n), 3, "x").Invoke();
        BetterDelegate.GetAction(() => seen.Add("none")).Invoke();
        // An argument given to Invoke takes the place of the stored one, so the callback sees 9
        // and not 1.
        BetterDelegate.GetAction<int>(n => seen.Add("n" + n), 1).Invoke(9);
        Assert.Equal(["x3", "none", "n9"], seen);

        // A string does not fit an int parameter, so the callback is skipped and an error is
        // logged; nothing is thrown to the caller.
        BetterDelegate.GetAction<int>(n => seen.Add("never"), 1).Invoke("text");
        Assert.Equal(3, seen.Count);
        Assert.Contains(HostErrors.Drain(), e => e.StartsWith("BetterDelegate: the callback DelegateCallback`1 does not take the arguments (Int32 n)", StringComparison.Ordinal));

        var box = ValueObject.Get(42);
        Assert.Equal(42, box.ToObject());
        box.Release();
        // Releasing and then disposing must return the box to its pool once. Otherwise the two Get
        // calls below would share one box, and the second value would overwrite the first.
        box.Dispose();
        Assert.Same(box, ValueObject.Get("again"));
        Assert.NotSame(box, ValueObject.Get(1));
    }

    [Fact]
    public void A_pooled_action_invoked_twice_is_not_handed_to_two_owners()
    {
        var first = BetterDelegate.GetAction(() => { });
        first.Invoke();
        // Invoke also gives the action back to its pool. The second call must not add it again, or
        // a and b would be the same object.
        first.Invoke();
        var a = BetterDelegate.GetAction(() => { });
        var b = BetterDelegate.GetAction(() => { });
        Assert.NotSame(a, b);
    }

    [Fact]
    public void Type_names_lose_their_assembly_parts_nested_ones_too()
    {
        // The assembly part is cut in both places: after the type argument inside the inner
        // brackets and after the outer type.
        Assert.Equal("System.Collections.Generic.List`1[[System.Int32]]", Helper.HandleTypeFullName(
            "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]], mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089"));
        Assert.Equal("Plain.Name", Helper.HandleTypeFullName("Plain.Name"));
    }
}
