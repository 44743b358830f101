/*
 * Walks through the store review flow: a client requests review info, launches a prompt with it,
 * and the launch ends when the player taps a star or declines. The request waits on the host's
 * manual delay, so tests release it through the Request helper, while taps are scripted with
 * Click. The info from one request pays for one prompt only.
 */
namespace Farm.Platform.Tests;

public class StoreReviewTests
{
    /// <summary>
    /// Carries a request to its end. The release queues the result from a worker, so the operation
    /// must still be open until the next frame delivers it on the main thread.
    /// </summary>
    private static ServiceOperation<ReviewInfo> Request(ServiceHost s, ReviewClient client)
    {
        var request = client.RequestReviewFlow();
        s.ReleaseOnWorker();
        Assert.False(request.IsDone);
        s.Host.RunFrame();
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void A_request_grants_review_info_on_the_main_thread()
    {
        using var s = new ServiceHost();
        var request = Request(s, s.Services.Review.CreateClient());

        Assert.Null(request.Error);
        Assert.NotNull(request.Result);
        // Just one wait was asked for, with the length the service publishes as RequestDelay.
        Assert.Equal(new[] { s.Services.Review.RequestDelay }, s.Delays.Asked);
    }

    /// <summary>
    /// Failure can be switched on in two ways, by a start flag or by a stored setting; each row
    /// uses one and leaves the other unset.
    /// </summary>
    [Theory]
    [InlineData(new[] { "review=fail" }, null)]
    [InlineData(new string[0], "fail")]
    public void A_failing_service_answers_with_an_error_and_no_info(string[] flags, string? stored)
    {
        using var s = new ServiceHost(flags);
        if (stored != null) s.Engine.Settings.SetString(StoreReview.OptionName, stored);

        var request = Request(s, s.Services.Review.CreateClient());

        Assert.NotNull(request.Error);
        Assert.Null(request.Result);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_flow_finishes_when_the_player_taps_a_star(int star)
    {
        using var s = new ServiceHost();
        var client = s.Services.Review.CreateClient();
        var info = Request(s, client).Result!;

        var launch = client.LaunchReviewFlow(info);
        var prompt = s.Services.Review.Prompt!;
        // Two seconds of frames without a tap show that the prompt does not close by itself in
        // that time.
        s.Host.RunSeconds(2f);
        Assert.False(launch.IsDone);

        s.Click(prompt.Stars[star]);

        Assert.True(launch.IsDone);
        Assert.Null(launch.Error);
        Assert.True(prompt.IsDestroyed);
        Assert.Null(s.Services.Review.Prompt);
        // Stars are indexed from 0 but ratings count from 1, so index 4 logs "rated 5 of 5".
        Assert.Contains($"Review prompt: rated {star + 1} of 5.", s.Engine.Log.DebugLines);
    }

    [Fact]
    public void Not_now_closes_the_prompt_without_a_rating()
    {
        using var s = new ServiceHost();
        var client = s.Services.Review.CreateClient();
        var launch = client.LaunchReviewFlow(Request(s, client).Result!);
        var prompt = s.Services.Review.Prompt!;

        s.Click(prompt.NotNow);

        Assert.True(launch.IsDone);
        // Declining still completes the launch; a rating of 0 marks that no star was chosen.
        Assert.Equal(0, prompt.Rating);
        Assert.Equal(1, s.Services.Review.PromptsShown);
    }

    [Fact]
    public void Review_info_serves_one_prompt()
    {
        using var s = new ServiceHost();
        var client = s.Services.Review.CreateClient();
        var info = Request(s, client).Result!;
        s.Click(OpenPrompt(s, client, info).NotNow);

        // The info was used up by the prompt just closed, so this launch ends with an error and
        // PromptsShown stays at 1.
        var again = client.LaunchReviewFlow(info);
        s.Host.RunFrame();

        Assert.True(again.IsDone);
        Assert.NotNull(again.Error);
        Assert.Null(s.Services.Review.Prompt);
        Assert.Equal(1, s.Services.Review.PromptsShown);
    }

    /// <summary>
    /// The prompt is read straight after the launch, with no frame between, so LaunchReviewFlow
    /// must create it before it returns.
    /// </summary>
    private static ReviewPromptOverlay OpenPrompt(ServiceHost s, ReviewClient client, ReviewInfo info)
    {
        client.LaunchReviewFlow(info);
        return s.Services.Review.Prompt!;
    }
}
