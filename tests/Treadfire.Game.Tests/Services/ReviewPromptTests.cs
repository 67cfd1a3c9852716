/*
 * Checks when the review prompt falls due and what happens after it does. canShowRequest counts
 * due points in the store until the threshold is reached, and ShowReviewRequest then marks the
 * profile with -1 and starts the flow. Rig runs the controller alone, with a service the test
 * answers by hand where the flow matters, while the last test goes through a won battle and the
 * desktop dialog.
 */
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Game.Profile;
using Treadfire.Game.Services;
using Treadfire.Game.Tests.Match;

namespace Treadfire.Game.Tests.Services;

/// The review prompt: how due points are counted in "review_sessions", the one request per profile,
/// the flow against the review service, and settlement's due points on the real battle.
public sealed class ReviewPromptTests
{
    private sealed class Rig
    {
        public Rig(int stored, int sessionsBeforeAsk, IReviewService? service = null)
        {
            var runtime = new Runtime(new RuntimeOptions { Log = new RecordingLog(), Seed = 1 });
            runtime.Store.SetInt("review_sessions", stored);
            runtime.Scenes.AddToBuild("review", scene =>
            {
                var c = scene.CreateEntity("Review").AddComponent<InAppReviewController>();
                c.sessionsBeforeAsk = sessionsBeforeAsk;
                // Null in the tests that only call canShowRequest; those never start the flow.
                c.reviewService = service;
            });
            Host = new HeadlessHost(runtime);
            runtime.Scenes.LoadImmediately(0);
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public InAppReviewController Review => InAppReviewController.Instance!;
        public int Sessions => ProfileKeys.ReviewSessions.Get(Host.Runtime.Store);
    }

    /// A review service answered by hand.
    private sealed class FakeReview : IReviewService
    {
        /// <summary>
        /// Requests stay open until the test calls Succeed or Fail, which lets it look at the time
        /// in between.
        /// </summary>
        public readonly List<ServiceRequest<ReviewInfo>> Requests = new();
        public readonly List<ServiceRequest<bool>> Launches = new();

        public ServiceRequest<ReviewInfo> RequestReviewFlow()
        {
            var r = new ServiceRequest<ReviewInfo>();
            Requests.Add(r);
            return r;
        }

        public ServiceRequest<bool> LaunchReviewFlow(ReviewInfo info)
        {
            var l = new ServiceRequest<bool>();
            Launches.Add(l);
            return l;
        }
    }

    /// <summary>
    /// With a threshold of 3, a stored 1 becomes 2 and is not due, while a stored 2 would make 3,
    /// so it is due and the count stays at 2. A threshold of 1 is due on the first point, with 0
    /// left in place. A stored -1 answers no under either threshold.
    /// </summary>
    [Theory]
    [InlineData(0, 3, false, 1)]
    [InlineData(1, 3, false, 2)]
    [InlineData(2, 3, true, 2)]
    [InlineData(0, 1, true, 0)]
    [InlineData(-1, 3, false, -1)]
    [InlineData(-1, 1, false, -1)]
    public void A_due_point_counts_until_the_request_is_due_and_a_negative_count_is_never_changed(
        int stored, int sessionsBeforeAsk, bool due, int after)
    {
        var rig = new Rig(stored, sessionsBeforeAsk);
        Assert.Equal(due, rig.Review.canShowRequest());
        Assert.Equal(after, rig.Sessions);
    }

    [Fact]
    public void With_the_default_of_3_a_profile_with_only_two_due_points_is_never_asked()
    {
        var rig = new Rig(0, new ServicesConfig().sessionsBeforeAsk);
        Assert.False(rig.Review.canShowRequest());
        Assert.False(rig.Review.canShowRequest());
        Assert.Equal(2, rig.Sessions);
    }

    [Fact]
    public void Once_asked_the_profile_is_marked_first_and_every_later_due_point_says_no()
    {
        var service = new FakeReview();
        var rig = new Rig(0, 1, service);
        Assert.True(rig.Review.canShowRequest());
        rig.Review.ShowReviewRequest();
        // The mark is saved before a frame passes and before the service has answered, so an
        // interrupted flow does not lead to a second request.
        Assert.Equal(-1, rig.Sessions);
        for (int i = 0; i < 3; i++) Assert.False(rig.Review.canShowRequest());
        Assert.Equal(-1, rig.Sessions);

        rig.Host.Step(3);
        var request = Assert.Single(service.Requests);
        // Three frames pass with the request unanswered, so the launch must be waiting for its
        // result and not for time.
        Assert.Empty(service.Launches);
        request.Succeed(new ReviewInfo("flow"));
        rig.Host.Step();
        Assert.Single(service.Launches);
    }

    [Fact]
    public void A_review_flow_request_that_fails_launches_nothing_and_is_not_tried_again()
    {
        var service = new FakeReview();
        var rig = new Rig(0, 1, service);
        rig.Review.ShowReviewRequest();
        rig.Host.Step();
        service.Requests[0].Fail("no store");
        rig.Host.Step(5);
        Assert.Empty(service.Launches);
        // The -1 was saved before the failure and is not taken back, so a failed request uses up
        // the profile's single prompt.
        Assert.False(rig.Review.canShowRequest());
    }

    /// <summary>
    /// The profile starts with 0 due points. With a threshold of 1 the win is due at once and
    /// leaves -1; with 3 it only raises the count to 1.
    /// </summary>
    [Theory]
    [InlineData(1, true, -1)]
    [InlineData(3, false, 1)]
    public void Winning_level_5_of_world_1_asks_the_prompt_and_the_desktop_dialog_opens_only_when_due(int sessionsBeforeAsk, bool opens, int sessions)
    {
        var b = new BattleFixture();
        var enemies = new List<Treadfire.Game.Enemies.EnemyAI>();
        b.Scene.FindObjectsOfType(enemies);
        // With the battle emptied and the win forced through SetGameOver below, the test reaches
        // the result page without playing the level.
        foreach (var e in enemies) b.Scene.Destroy(e.Entity);
        b.Host.Step();
        b.Scene.Services.Get<InAppReviewController>()!.sessionsBeforeAsk = sessionsBeforeAsk;
        b.Gameplay.world = 1;
        b.Gameplay.level = 5;
        b.FirstTap();
        b.Gameplay.SetGameOver(true, 0f);
        b.StepSeconds(2.6f);

        var dialog = b.Scene.FindObjectOfType<DesktopReviewService>()!.OpenDialog;
        Assert.Equal(opens, dialog is not null);
        Assert.Equal(sessions, ProfileKeys.ReviewSessions.Get(b.Runtime.Store));
        Assert.Equal(1, ProfileKeys.Rate.Get(b.Runtime.Store));
        if (dialog is null) return;

        // The dialog works over the frozen result page; a star thanks the player and closes it.
        Assert.Equal(0f, b.TimeScale);
        Assert.Equal(ReviewDialog.Question, dialog.Entity.Transform.Find("Title")!.Entity.GetComponent<Engine.UI.Text>()!.text);
        b.Click(dialog.stars[3]);
        // Stars are indexed from 0, so index 3 is the fourth star and rates 4.
        Assert.Equal(4, dialog.Rating);
        b.StepSeconds(1.5f);
        Assert.Null(b.Scene.FindObjectOfType<DesktopReviewService>()!.OpenDialog);
        Assert.True(b.Hud.winPanel!.takesInput);
        Assert.Equal(-1, ProfileKeys.ReviewSessions.Get(b.Runtime.Store));
    }
}
