using Engine.Animation;
using Zelvo.Ecs;
using ZelvoLib;

namespace ZelvoEcsIntegration;

/// <summary>A callback of the inverse-kinematics pass, given the animator layer index.</summary>
public delegate void IKListener(int layerIndex);
