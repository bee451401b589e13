/*
 * Covers the Animator's parameter store, its triggers and its clock. Parameters can be reached by
 * name or by the hash that StringToHash returns, and the tests mix both forms to show that they
 * meet in the same slot. Those that need an Animator start a headless host first and move time by
 * stepping it, because trigger ages are measured on the Animator's own clock.
 */
using Tovu.Engine.Animation;
using Tovu.Engine.Core;
using Tovu.Engine.Timing;

namespace Tovu.Engine.Tests.Animation;

[Collection("app")]
public class AnimatorTests
{
    [Theory]
    [InlineData("", -2128831035)]
    [InlineData("run", 718098122)]
    [InlineData("attack0", 1471277751)]
    [InlineData("전사", 171166647)] // hashed over its UTF-8 bytes
    public void A_name_hashes_to_the_FNV_1a_of_its_UTF_8_bytes(string name, int expected)
    {
        Assert.Equal(expected, Animator.StringToHash(name));
        // A fresh string with the same characters must give the same hash, so the result may not
        // depend on which string instance is passed.
        Assert.Equal(expected, Animator.StringToHash(new string(name.ToCharArray())));
    }

    /// <summary>
    /// The host is not read; asking for it makes the caller start one before creating objects.
    /// </summary>
    static Animator Make(Tovu.Engine.Hosting.HeadlessHost _) => new GameObject("Figure").Add(new Animator());

    [Fact]
    public void A_parameter_set_by_name_is_read_by_id_and_the_other_way_round()
    {
        using var host = TestGame.Run(_ => { });
        var a = Make(host);
        var run = Animator.StringToHash("run0");
        var speed = Animator.StringToHash("speed");

        a.SetBool("run0", true);
        a.SetFloat(speed, 2.5f);
        Assert.True(a.GetBool(run));
        Assert.Equal(2.5f, a.GetFloat("speed"));

        a.SetBool(run, false);
        Assert.False(a.GetBool("run0"));
        // Four accesses by name and id have touched just two parameters, so neither form may
        // create a second slot.
        Assert.Equal(2, a.parameterCount);

        Assert.False(a.GetBool("never set"));
        Assert.Equal(0f, a.GetFloat("never set"));
        Assert.False(a.GetTrigger("never set"));
        // Infinity for a trigger that never fired lets a test such as "time since < duration" come
        // out false without a special case.
        Assert.Equal(float.PositiveInfinity, a.TimeSinceTrigger("never set"));
    }

    [Theory]
    [InlineData("run0", true)]
    [InlineData("run12", true)]
    [InlineData("walk", false)]
    public void IsAnyBoolOn_finds_a_switched_on_bool_by_name_prefix_even_when_set_by_id(string name, bool expected)
    {
        using var host = TestGame.Run(_ => { });
        var a = Make(host);
        // Only the id is passed here, so a prefix search can work only if the name behind the hash
        // is known. "runOff" matches the prefix but is off, which is why the "walk" case must
        // still give false.
        a.SetBool(Animator.StringToHash(name), true);
        a.SetBool("runOff", false);
        Assert.Equal(expected, a.IsAnyBoolOn("run"));
    }

    [Fact]
    public void A_trigger_is_pending_until_its_action_ends_and_counts_time_since_it_fired()
    {
        using var host = TestGame.Run(_ => { });
        var a = Make(host);
        // The clock is moved off zero first, so the ages below must be counted from the moment of
        // firing and not from the start.
        host.Step(1f);
        var attack = Animator.StringToHash("attack0");

        a.SetTrigger(attack);
        Assert.True(a.GetTrigger("attack0"));
        host.Frames(12); // 0.2 s
        Assert.True(a.GetTrigger(attack));
        Assert.Equal(0.2f, a.TimeSinceTrigger("attack0"), 3);

        host.Frames(12);
        Assert.False(a.GetTrigger(attack)); // consumed after the swing
        Assert.Equal(0.4f, a.TimeSinceTrigger(attack), 3);

        a.SetTrigger("attack0");
        a.ResetTrigger(attack);
        Assert.False(a.GetTrigger("attack0"));
        // Resetting clears the pending flag but keeps the firing time, so the age is 0 and not
        // infinity.
        Assert.Equal(0f, a.TimeSinceTrigger(attack)); // the swing it started plays out
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("object hidden")]
    [InlineData("game paused")]
    public void The_clock_of_an_animator_that_is_not_running_stands_still(string how)
    {
        using var host = TestGame.Run(_ => { });
        var a = Make(host);
        host.Step(1f);
        a.SetTrigger("attack");
        Assert.Equal(1f, a.clock, 3);

        Action<bool> run = how switch
        {
            "switched off" => on => a.enabled = on,
            "object hidden" => on => a.gameObject.SetActive(on),
            _ => on => Time.timeScale = on ? 1f : 0f,
        };
        // The clock stands at 1 s. Two seconds pass while stopped and add nothing, then half a
        // second while running brings it to 1.5 s and the trigger's age to 0.5 s.
        run(false);
        host.Step(2f);
        Assert.Equal(1f, a.clock, 3);
        Assert.Equal(0f, a.TimeSinceTrigger("attack"), 3);

        run(true);
        host.Step(0.5f);
        Assert.Equal(1.5f, a.clock, 3);
        Assert.Equal(0.5f, a.TimeSinceTrigger("attack"), 3);
    }

    [Fact]
    public void A_copy_starts_with_the_template_parameters_and_then_keeps_its_own()
    {
        using var host = TestGame.Run(_ => { });
        var template = new GameObject("Enemy template");
        var original = template.Add(new Animator());
        original.SetBool("run0", true);
        original.SetFloat("speed", 3f);
        template.SetActive(false);

        var copy = EngineObject.Instantiate(original);
        copy.gameObject.SetActive(true);
        Assert.True(copy.GetBool("run0"));
        Assert.Equal(3f, copy.GetFloat("speed"));

        // Changes are made on both sides, to old values and to a new name, so a store shared in
        // either direction would show.
        copy.SetBool("run0", false);
        copy.SetFloat("speed", 1f);
        original.SetBool("new", true);
        Assert.True(original.GetBool("run0"));
        Assert.Equal(3f, original.GetFloat("speed"));
        Assert.False(copy.GetBool("new"));
    }
}
