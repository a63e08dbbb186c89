namespace Riposte.Engine.Tests.Input;

/// <summary>The game's action description ("PlayerAct"), kept here verbatim so the engine is tested against what the game embeds.</summary>
public static class PlayerActJson
{
    public const string Text = """
        {
            "name": "PlayerAct",
            "maps": [
                {
                    "name": "Player",
                    "id": "10a3d6b2-aa05-411a-b271-5945795e8229",
                    "actions": [
                        {
                            "name": "Fire",
                            "type": "Button",
                            "id": "6513270e-269e-4d37-b2a7-4de452e6b438",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "MeleeAttack",
                            "type": "Button",
                            "id": "d23f0824-128b-4f33-8c5c-7fd0a6a3a450",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Jump",
                            "type": "Button",
                            "id": "9531985d-5d9d-49f8-9818-e811892f902b",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Reload",
                            "type": "Button",
                            "id": "36f675cc-81e7-4ef5-a8e2-5d940ed90475",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Interact",
                            "type": "Button",
                            "id": "6b0d549b-6f03-475a-9600-a35a099950d8",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Sign",
                            "type": "Button",
                            "id": "8d116ece-1738-47d9-bd9c-172411e20b8f",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Inspect",
                            "type": "Button",
                            "id": "90c192cf-d3ac-44af-8f21-ddb66cad4a26",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "ThrowGun",
                            "type": "Button",
                            "id": "a170b338-3926-4059-b28c-105d1fb17c23",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "FirstSkill",
                            "type": "Button",
                            "id": "0fd630f1-f29d-4da9-953f-48f1a09f76b5",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "SecondSkill",
                            "type": "Button",
                            "id": "0cb1e29c-658c-4a14-95e6-0af593bd04cf",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "MouseScroll",
                            "type": "Value",
                            "id": "8e81973e-0bec-47b0-b898-d190f9ebdacc",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        },
                        {
                            "name": "Mouse",
                            "type": "Value",
                            "id": "6b4cb242-4a23-4596-a217-beaddbc496cb",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        },
                        {
                            "name": "Move",
                            "type": "Value",
                            "id": "92276658-1e27-41c0-8a6a-63ec24ede6a4",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        }
                    ],
                    "bindings": [
                        {
                            "name": "",
                            "id": "ae97ba94-d0ed-482f-8f6d-05584ef8aa38",
                            "path": "<Mouse>/leftButton",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Fire",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "923a7369-94e3-4f91-9a61-dbe22e44158b",
                            "path": "<Keyboard>/space",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Jump",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "18f135d2-5f55-4203-b018-50c5a38fd547",
                            "path": "<Keyboard>/r",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Reload",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "907a70c3-1012-4037-b64c-e4228c38fb29",
                            "path": "<Keyboard>/e",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Interact",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "7f150524-34b9-45df-9e77-69b10f4205b4",
                            "path": "<Mouse>/rightButton",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "MeleeAttack",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "c6f87718-6d76-407e-881e-d162ae2eb154",
                            "path": "<Mouse>/middleButton",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Sign",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "ec66a787-95e7-41d1-b731-af10506bf2ef",
                            "path": "<Keyboard>/v",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Inspect",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "3f98e277-4cbd-47ad-9c90-a9587403e430",
                            "path": "<Keyboard>/g",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "ThrowGun",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "c7a2ea20-b2f1-4c94-ae05-319acb5c7427",
                            "path": "<Keyboard>/shift",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "SecondSkill",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "4cdd2055-930d-4eaf-94f4-733f3e7d1bfb",
                            "path": "<Keyboard>/q",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "FirstSkill",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "57ee05cd-e009-42c7-bebf-f20686734721",
                            "path": "<Mouse>/scroll",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "MouseScroll",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "9be4bcfc-49b6-4a08-b2e6-cc3ababced20",
                            "path": "<Mouse>/delta",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Mouse",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "2D Vector",
                            "id": "830e07bc-1e39-4f10-92bd-4acefaecbd38",
                            "path": "2DVector",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": true,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "up",
                            "id": "5790f82e-c1d3-4cff-aa3a-f4d46b0a18e8",
                            "path": "<Keyboard>/w",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "6bf46c69-7d2c-4f82-aeea-cbe226e87555",
                            "path": "<Keyboard>/s",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "13deef86-ab10-41d0-b646-e1f40a097c97",
                            "path": "<Keyboard>/a",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "ca02135e-92b1-43f2-8ede-0d7ac3baea9e",
                            "path": "<Keyboard>/d",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        }
                    ]
                },
                {
                    "name": "Menu",
                    "id": "4f426dcb-b394-4b36-bb2d-420f0f88080b",
                    "actions": [
                        {
                            "name": "PauseGame",
                            "type": "Button",
                            "id": "57124242-5051-41cc-917f-9acae01f5057",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "OpenBag",
                            "type": "Button",
                            "id": "7f26144b-9828-4fcd-99a5-4a7bb1fee08f",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        }
                    ],
                    "bindings": [
                        {
                            "name": "",
                            "id": "119a72d1-74c9-4f6a-8c01-1cdd9474031b",
                            "path": "<Keyboard>/escape",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "PauseGame",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "451abd81-f1d6-4ed6-97f5-e837d70820fe",
                            "path": "<Keyboard>/c",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "OpenBag",
                            "isComposite": false,
                            "isPartOfComposite": false
                        }
                    ]
                }
            ],
            "controlSchemes": []
        }
        """;
}
