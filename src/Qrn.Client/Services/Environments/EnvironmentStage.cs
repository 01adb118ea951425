/*
 * Supplies fixed stage values: service address, offerwall keys, and the initial that turns version
 * 1.2 into "1.2s" in the label.
 */
namespace Qrn.Client.Services.Environments;

public sealed class EnvironmentStage : EnvironmentBase
{
    public override string Initial => "s";

    public override string ServiceUrl => "https://stage.qrn-service.invalid";

    public override string OfferwallAndroidKey => "enks4aFpqUZEysUA-02j1WZFupN_HRj9xOMjrIV5962wsNTCGL3dG5O47J4H";

    public override string OfferwallIosKey => "tdecQtkXwAPpRslMHM2jmIR2SHL2deGCfHScUEYB1CahwdIwarCYFSi4Jvsf";
}
