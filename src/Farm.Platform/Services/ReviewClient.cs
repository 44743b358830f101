namespace Farm.Platform;

/// <summary>A client of <see cref="StoreReview"/>: request a review flow, then launch it with the info it grants.</summary>
public sealed class ReviewClient
{
    private readonly StoreReview _service;

    internal ReviewClient(StoreReview service) => _service = service;

    /// <summary>Asks whether the prompt may be shown; finishes later with a <see cref="ReviewInfo"/> or an error.</summary>
    public ServiceOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ServiceOperation<ReviewInfo>();
        _service.RequestsMade++;
        bool fail = _service.FailRequests;
        _ = RequestAsync(op, fail);
        return op;
    }

    /// <summary>Shows the prompt; finishes when the player has answered or closed it. Each info serves once.</summary>
    public ServiceOperation LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var op = new ServiceOperation();
        var dispatcher = _service.Services.Dispatcher;
        if (info.Used || _service.Prompt != null)
        {
            string why = info.Used ? "This review info has been used already." : "A review prompt is already open.";
            dispatcher.Post(() => op.Finish(why));
            return op;
        }

        info.Used = true;
        _service.PromptsShown++;
        _service.Prompt = ReviewPromptOverlay.Open(_service.Services.Engine, _service, () => dispatcher.Post(() => op.Finish(null)));
        return op;
    }

    private async Task RequestAsync(ServiceOperation<ReviewInfo> op, bool fail)
    {
        string? error = null;
        try
        {
            await _service.Services.Delay(_service.RequestDelay).ConfigureAwait(false);
            if (fail) error = "The review service is not available.";
        }
        catch (Exception e)
        {
            error = e.Message;
        }

        var info = error == null ? new ReviewInfo() : null;
        _service.Services.Dispatcher.Post(() => op.Finish(info, error));
    }
}
