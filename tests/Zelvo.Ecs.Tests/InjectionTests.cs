/*
 * Checks what the manager's Init writes into the fields of its systems. A filter field gets the
 * world's shared filter of that type; another field gets the first injected object that fits it,
 * or stays null. Each test adds systems, injects objects, calls Init and then reads the fields,
 * some through properties because they are private.
 */
namespace Zelvo.Ecs.Tests;

public class InjectionTests
{
    public interface IScore
    {
        int Points { get; }
    }

    public class Settings
    {
        public string Name { get; init; } = "";
    }

    public sealed class LevelSettings : Settings, IScore
    {
        public int Points => 7;
    }

    public sealed class Unregistered;

    public abstract class BaseSystem : System
    {
        protected Settings? inheritedSettings;
        /// <summary>
        /// Private to the base class, so it stays null in a ConsumerSystem, while the protected
        /// field above is filled.
        /// </summary>
        private Settings? hiddenSettings = null;

        public Settings? Hidden => hiddenSettings;
    }

    public sealed class ConsumerSystem : BaseSystem
    {
        [global::System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211", Justification = "A static field the injector must leave alone; it is here to be skipped.")]
        public static Settings? classLevel;

        public Filter<Position, Velocity>? moving;
        public Filter<Position>.Exclude<Frozen>? idle;
        public IScore? score;
        /// <summary>
        /// Any object fits this field, so it shows which registration comes first.
        /// </summary>
        public object? anything;
        public Unregistered? missing;
        private LevelSettings? exact = null;
        private Settings? settings = null;

        /// <summary>
        /// Holds its own object from construction, and Init must leave that in place.
        /// </summary>
        public Unregistered Preset { get; } = new();

        public LevelSettings? Exact => exact;

        public Settings? SettingsField => settings;

        public Settings? Inherited => inheritedSettings;
    }

    public sealed class OtherSystem : System
    {
        public Filter<Position, Velocity>? moving;
    }

    public sealed class BadFilterSystem : System
    {
        public Filter<Position>.Exclude<Frozen>? fine;
        public AbstractFilter? broken;
    }

    /// <summary>
    /// It has the constructor a filter needs, so being abstract is the only reason it cannot be
    /// made.
    /// </summary>
    public abstract class AbstractFilter(World world, int filterIdx) : Filter<Position>(world, filterIdx);

    [Fact]
    public void Init_FillsFiltersWithSharedOnesAndFieldsWithFirstFittingObject()
    {
        var level = new Level();
        var consumer = level.Manager.AddSystem(new ConsumerSystem());
        var other = level.Manager.AddSystem(new OtherSystem());
        var first = new LevelSettings { Name = "first" };
        var second = new Settings { Name = "second" };
        // Order decides: first is a LevelSettings and also fits Settings fields, so it wins there
        // over second, whose type matches exactly.
        level.Manager.Inject(first);
        level.Manager.Inject(second);
        Unregistered preset = consumer.Preset;

        level.Manager.Init();

        Assert.NotNull(consumer.moving);
        // Two systems asking for the same filter type share one instance, the one GetFilter
        // returns.
        Assert.Same(consumer.moving, other.moving);
        Assert.Same(level.World.GetFilter<Filter<Position, Velocity>>(), consumer.moving);
        Assert.Same(level.World.GetFilter<Filter<Position>.Exclude<Frozen>>(), consumer.idle);
        Assert.Same(first, consumer.Exact);
        Assert.Same(first, consumer.SettingsField);
        Assert.Same(first, consumer.score);
        Assert.Same(first, consumer.anything);
        Assert.Same(first, consumer.Inherited);
        Assert.Null(consumer.Hidden);
        Assert.Null(consumer.missing);
        Assert.Same(preset, consumer.Preset);
        Assert.Null(ConsumerSystem.classLevel);
        Assert.Same(level.World, consumer.world);
    }

    [Fact]
    public void Inject_UnderTheNamedType_NotTheObjectsOwnType()
    {
        var level = new Level();
        var consumer = level.Manager.AddSystem(new ConsumerSystem());
        var settings = new LevelSettings();
        // The type argument is the registration. The object is a LevelSettings, but it is offered
        // only as Settings, so the LevelSettings and IScore fields stay null.
        level.Manager.Inject<Settings>(settings);

        level.Manager.Init();

        Assert.Same(settings, consumer.SettingsField);
        Assert.Null(consumer.Exact);
        Assert.Null(consumer.score);
    }

    [Fact]
    public void Inject_SecondUnderSameType_FailsAndReplacesNothing()
    {
        var level = new Level();
        var consumer = level.Manager.AddSystem(new ConsumerSystem());
        var first = new Settings { Name = "first" };
        level.Manager.Inject(first);

        // The type argument is inferred as Settings, the name already taken by first.
        var error = Assert.Throws<ArgumentException>(() => level.Manager.Inject(new Settings { Name = "second" }));
        Assert.Contains("already registered under InjectionTests.Settings", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentNullException>(() => level.Manager.Inject<Settings>(null!));

        level.Manager.Init();
        Assert.Same(first, consumer.SettingsField);
    }

    [Fact]
    public void Init_FilterFieldOfAbstractType_FailsNamingTheType()
    {
        var level = new Level();
        level.Manager.AddSystem(new BadFilterSystem());

        // The bad field is found when Init fills it; adding the system succeeds.
        var error = Assert.Throws<ArgumentException>(level.Manager.Init);
        Assert.Contains("AbstractFilter", error.Message, StringComparison.Ordinal);
    }
}
