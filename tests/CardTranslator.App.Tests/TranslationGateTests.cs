/*
 * Checks the order in which the gate's worker takes warm-up texts and requests, and that a failing
 * text does not stop it. The fake translator can be held on one chosen text, which fixes the
 * moment at which a request comes in. Warm-up has no wait of its own here, so the tests poll for
 * its end with a deadline.
 */
using CardTranslator.App.Translation;
using CardTranslator.Engine;

namespace CardTranslator.App.Tests;

public class TranslationGateTests
{
    [Fact]
    public void A_request_made_during_the_warm_up_waits_only_for_the_text_under_way()
    {
        var translator = new FakeTranslator { Hold = new ManualResetEventSlim(), HoldOnly = "w1" };
        var gate = new TranslationGate(translator);
        gate.WarmUp(["w1", "w2", "w3"], TranslationStyle.Official);
        // Makes sure the worker is already inside "w1"; a request made earlier might be taken
        // before it.
        Assert.True(translator.Entered.Wait(TimeSpan.FromSeconds(10)));
        // Warm-up texts are no work the screen waits for.
        Assert.True(gate.IsIdle);
        Assert.False(gate.IsWarmedUp);

        var request = gate.Submit("card", false);
        Assert.False(gate.IsIdle);
        translator.Hold.Set();
        Assert.True(gate.WaitUntilIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal("<color=#800>card</color>[T]", request.Result);

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!gate.IsWarmedUp && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(gate.IsWarmedUp);
        // A request overtakes the warm-up texts still queued but not the one being translated,
        // hence "card" in second place.
        lock (translator.Calls)
            Assert.Equal(["w1", "card", "w2", "w3"], translator.Calls.Select(c => c.text));
        Assert.Equal([TranslationStyle.Official, TranslationStyle.House, TranslationStyle.Official, TranslationStyle.Official], translator.Styles);
        // The request's result is no warm-up result.
        Assert.Equal(["<color=#800>w1</color>[T][O]", "<color=#800>w2</color>[T][O]", "<color=#800>w3</color>[T][O]"], gate.WarmUpResults);
    }

    [Fact]
    public void A_warm_up_text_the_engine_fails_on_leaves_the_worker_running()
    {
        var translator = new FakeTranslator();
        translator.Result = (text, _) => text == "bad" ? throw new InvalidOperationException("engine fault") : $"[{text}]";
        var gate = new TranslationGate(translator);
        // The worker reports the fault on the error stream and goes on.
        gate.WarmUp(["bad", "good"]);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!gate.IsWarmedUp && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(gate.IsWarmedUp);
        // A failed text keeps its place in the results, with the notice standing in for its
        // translation.
        Assert.Equal([TranslationGate.FailureNotice, "[good]"], gate.WarmUpResults);
        var request = gate.Submit("card", false);
        Assert.True(gate.WaitUntilIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal("[card]", request.Result);
    }
}
