/*
 * Test doubles for the hero, enemies, analytics and interstitial ads. They do no game work: each
 * one keeps counts, flags or lists of the calls made to it, which a test reads afterwards or sets
 * beforehand to steer the code that uses them.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>Stands in for the web-fighting hero: counts what the outcome asks of it.</summary>
sealed class FakeHero : Component, IWebFightHero, IHeroModels
{
    public HeroControllerKind Kind = HeroControllerKind.WebFighting;
    public int Deaths, DieCalls, Revives, WebResets;
    public bool IsDead;
    public string? Model;
    public int ModelCalls;

    public bool IsEvadedBullet { get; set; }
    public bool IsEvading { get; set; }
    public bool EvadeFailed { get; set; }

    /// <summary>
    /// DieCalls rises on each call, but Deaths just on the first until Revive clears IsDead. Two
    /// calls in a row give 2 and 1, which tells a repeated request from a second death.
    /// </summary>
    public void Die() { DieCalls++; if (IsDead) return; IsDead = true; Deaths++; }
    public void Revive() { IsDead = false; Revives++; }
    public void ResetWebShooter() => WebResets++;

    public HeroControllerKind ControllerKind => Kind;
    public void EnableCrawler() { Model = "Crawler"; ModelCalls++; }
    public void EnableTrotter() { Model = "Trotter"; ModelCalls++; }
    public void EnableFuzzle() { Model = "Fuzzle"; ModelCalls++; }
}

sealed class FakeEnemy : Component, IWebFightEnemy
{
    public bool Dead;
    public int Retries;
    public bool IsDead => Dead;
    /// <summary>
    /// Leaves Dead as the test set it, so a retried enemy doesn't come alive by itself.
    /// </summary>
    public void Retry() => Retries++;
}

/// <summary>Keeps every event in memory.</summary>
sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<string> Events = new();
    public void ProgressionEvent(ProgressionStatus status, string progression) => Events.Add($"{Analytics.Text(status)} {progression}");
    public void DesignEvent(string eventId, float value) => Events.Add($"design {eventId} {value}");
    public void AdEvent(AdAction action, AdType adType, string sdkName, string placement) => Events.Add($"ad {Analytics.Text(action)}");
}

sealed class RecordingInterstitials : IInterstitials
{
    public readonly List<(Action? callback, string data, double at)> Calls = new();
    readonly Runtime _rt;
    public RecordingInterstitials(Runtime rt) => _rt = rt;
    /// <summary>
    /// The callback is stored and not run, so whatever waits for the ad to close goes on when the
    /// test invokes it. The game time shows when the ad was asked for.
    /// </summary>
    public void ShowInterstitial(Action? callback, string data) => Calls.Add((callback, data, _rt.Time.GameTime));
}
