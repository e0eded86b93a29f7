
/*
 * Checks which methods of a component can be called by name through the [Operation] attribute.
 * Small nested components each show one case: inherited, own, unmarked, with an argument, and
 * private. The tests call them through InvokeOperation or a delayed Invoke, or ask
 * DeclaredOperations for a type's operations directly.
 */
namespace Sundra.Tests;

public sealed class OperationTests
{
    public class OperationBase : Component
    {
        /// <summary>
        /// Each method adds a different power of ten, so the sum tells which ran and how often: Own
        /// and Inherited once each give 11.
        /// </summary>
        public int Calls { get; protected set; }

        [Operation]
        public void Inherited() => Calls += 1;
    }

    public sealed class OperationDerived : OperationBase
    {
        [Operation]
        public void Own() => Calls += 10;

        /// <summary>
        /// Has the same shape as Own and lacks only the attribute, so a refusal can come from
        /// nothing else.
        /// </summary>
        public void NotDeclared() => Calls += 100;
    }

    public sealed class OperationWithArgument : Component
    {
        [Operation]
        public void Set(int value) => _ = value;
    }

    public sealed class PrivateOperation : Component
    {
        // An instance method like every operation, only not a public one.
#pragma warning disable CA1822
        [Operation]
        private void Hidden()
        {
        }
#pragma warning restore CA1822

        public void Use() => Hidden();
    }

    [Fact]
    public void Declared_operations_run_by_name_inherited_ones_included_and_only_those()
    {
        var engine = new GameEngine();
        OperationDerived c = new GameObject(engine, "D").AddComponent<OperationDerived>();

        Assert.True(c.InvokeOperation("Own"));
        Assert.True(c.InvokeOperation("Inherited"));
        Assert.False(c.InvokeOperation("NotDeclared"));
        // Names are matched by case.
        Assert.False(c.InvokeOperation("own"));
        Assert.Equal(11, c.Calls);
        Assert.Equal(["Inherited", "Own"], DeclaredOperations.Of(typeof(OperationDerived)).Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_delayed_call_finds_a_declared_operation()
    {
        var engine = new GameEngine();
        OperationDerived c = new GameObject(engine, "D").AddComponent<OperationDerived>();

        c.Invoke("Own", 0f);
        engine.RunFrame();
        // Two frames leave room for the call to come due; a total of 10 also shows that it did not
        // run again in the second.
        engine.RunFrame();

        Assert.Equal(10, c.Calls);
    }

    [Theory]
    [InlineData(typeof(OperationWithArgument), "OperationWithArgument.Set is marked [Operation] but is not a public void Set() instance method")]
    [InlineData(typeof(PrivateOperation), "PrivateOperation.Hidden is marked [Operation] but is not a public void Hidden() instance method")]
    public void A_method_that_cannot_be_called_by_name_is_refused_as_an_operation(Type type, string message)
    {
        // No component is made here: listing the type's operations is enough to raise the error.
        var e = Assert.Throws<InvalidOperationException>(() => DeclaredOperations.Of(type));
        Assert.Equal(message, e.Message);
    }
}
