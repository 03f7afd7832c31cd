using System.Reflection;
using System.Text.RegularExpressions;
using Xunit;

namespace RushLanes.Tests;

public class TestNameTests
{
    /// <summary>
    /// A sentence: a capitalised first word (or the name of what it is about, such as StartTimer), then lower-case
    /// words joined by underscores.
    /// </summary>
    static readonly Regex Sentence = new("^[A-Z][A-Za-z0-9]*(_[a-z0-9]+)+$");

    [Fact]
    public void Every_test_is_named_as_a_sentence()
    {
        var tests = typeof(TestNameTests).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttributes<FactAttribute>().Any());
        Assert.Empty(tests.Where(m => !Sentence.IsMatch(m.Name)).Select(m => m.DeclaringType!.Name + "." + m.Name));
    }
}
