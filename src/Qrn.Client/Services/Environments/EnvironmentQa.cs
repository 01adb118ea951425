/*
 * Fixed values for the "q" environment; unlike those of EnvironmentProd, its address and keys are
 * not replaced by EnvironmentSettings.
 */
namespace Qrn.Client.Services.Environments;

public sealed class EnvironmentQa : EnvironmentBase
{
    public override string Initial => "q";

    public override string ServiceUrl => "https://qa.qrn-service.invalid";

    public override string OfferwallAndroidKey => "ElIqZrA5rj3P5Igw1tOtrA2jQ0ubajbzwPMKqpEX8ZF7jOi-Zzc1lRPp8tk1";

    public override string OfferwallIosKey => "d5SuadsMiB5EJalk6WJXuLnLAS8yAv5TOafgoiua8zyhafXVKn-WcXItS4Mc";
}
