namespace GearRun.Libs.AI;

/// <summary>An actor AI that follows crumbs; pair it with <see cref="BreadcrumbInputTask"/> and <see cref="BreadcrumbOutputTask"/>.</summary>
public class BreadCrumbAI : ActorAI
{
    public BreadCrumbAIInput? BreadCrumbAIInput { get; private set; }

    public override AIInput? AIInput => BreadCrumbAIInput;

    public override void OnInitAI() => BreadCrumbAIInput = new BreadCrumbAIInput();
}
